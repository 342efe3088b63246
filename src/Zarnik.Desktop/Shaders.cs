namespace Zarnik.Desktop;

/// <summary>
/// The one lit shader of the world: a sun, ambient light, emission and distance fog, two-sided. It comes in
/// builds (<see cref="LitBuild"/>): a face without a texture pays for no sampling, one made only of flat
/// faces for no normals, one with its light baked in for no lighting, and a flat see-through mark (a
/// shadow, a ring) for nothing but its colour, each value fewer carried from the corners being work a software rasteriser saves
/// on every triangle and every pixel.
/// </summary>
internal static class Shaders
{
    /// <param name="posed">The build for a group of moving parts drawn as one: each corner carries its part's number, and
    /// the parts' places come as an array of <paramref name="parts"/> matrices.</param>
    public static string LitVertex(LitBuild build, bool posed = false, int parts = 0) =>
        Build(Vertex, build, posed ? "#define POSED\n#define PARTS " + parts.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" : "");

    public static string LitFragment(LitBuild build) => Build(Fragment, build, "");

    private static string Build(string source, LitBuild build, string more) => "#version 330\n" + build switch
    {
        LitBuild.Textured => "#define TEXTURED\n",
        LitBuild.Flat => "#define FLAT\n",
        LitBuild.Baked => "#define FLAT\n#define BAKED\n",
        LitBuild.Mark => "#define FLAT\n#define MARK\n",
        LitBuild.Cutout => "#define TEXTURED\n#define CUTOUT\n",
        LitBuild.PaintedMark => "#define FLAT\n#define MARK\n#define TEXTURED\n",
        _ => "",
    } + more + source;

    // The eye's offset is carried instead of the world position: it is as straight across a face, so the
    // fog's distance is the same, and its slopes give the same flat-face normal (both factors turned round).
    // The material's colour is folded into the corner colour for the same reason.
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        #ifdef MARK
        uniform vec3 emissionColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        #else
        out vec3 fragToEye;
        #endif
        #ifndef FLAT
        in vec3 vertexNormal;
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef POSED
        in vec2 vertexTexCoord2;
        uniform mat4 parts[PARTS];
        #endif
        void main()
        {
        #ifdef POSED
            mat4 model = parts[int(vertexTexCoord2.x + 0.5)];
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifndef MARK
            fragToEye = viewPosition - world.xyz;
        #endif
        #ifndef FLAT
            fragNormal = mat3(model) * vertexNormal;
        #endif
            fragColor = vertexColor * colDiffuse;
        #ifdef MARK
            // A mark is small beside the fog's depth: its fog is worked out at the corners, its pixels only fill in.
            vec3 color = fragColor.rgb + emissionColor;
            if (fogOn == 1)
            {
                float d = length(viewPosition - world.xyz);
                color = mix(color, fogColor, clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0));
            }
            fragColor = vec4(color, fragColor.a);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef POSED
            gl_Position = mvp * world; // the group is drawn where it stands: its own matrix is the identity
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string Fragment = """
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef MARK
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        void main()
        {
            // where the picture is clear there is nothing to blend
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.002) discard;
            finalColor = c;
        }
        #else
        void main() { finalColor = fragColor; }
        #endif
        #else
        in vec3 fragToEye;
        #ifndef FLAT
        in vec3 fragNormal;
        #endif
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform int fogOn;
        uniform vec3 viewPosition;
        uniform int cutCount;
        uniform vec3 cutPoint[4];
        uniform float cutRadius;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        void main()
        {
            // A cut-away face between the eye and a place kept in sight, near the line of sight, is not drawn.
            if (cutCount > 0)
            {
                vec3 world = viewPosition - fragToEye;
                for (int i = 0; i < cutCount; i++)
                {
                    vec3 line = cutPoint[i] - viewPosition;
                    float t = dot(world - viewPosition, line) / max(dot(line, line), 1e-4);
                    if (t > 0.0 && t < 0.97 && length(world - (viewPosition + line * t)) < cutRadius) discard;
                }
            }
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #ifdef CUTOUT
            if (base.a < 0.5) discard;
            base.a = 1.0;
        #endif
        #else
            vec4 base = fragColor;
        #endif
            vec3 color = base.rgb;
        #ifndef BAKED
            if (unlit == 0)
            {
                // Flat faces send no normal: theirs is the plane of the face, from the slopes across the screen.
                // One normalising serves both kinds, the rasteriser working out both sides of a branch anyway.
                vec3 c = cross(dFdx(fragToEye), dFdy(fragToEye));
                vec3 raw = dot(c, c) > 1e-20 ? c : vec3(0.0, 1.0, 0.0);
        #ifndef FLAT
                if (dot(fragNormal, fragNormal) > 0.25) raw = fragNormal;
        #endif
                vec3 n = normalize(raw);
                if (dot(n, fragToEye) < 0.0) n = -n;
                float facing = dot(n, -sunDirection);
                float sun = max(facing, 0.0);
                // A little wrap light keeps the shadow side readable on flat low-poly faces.
                float wrap = max(facing * 0.5 + 0.5, 0.0) * 0.25;
                color = base.rgb * (ambientColor + sunColor * (sun * 0.62 + wrap * 0.8));
            }
        #endif
            color += emissionColor;
            if (fogOn == 1)
            {
                float d = length(fragToEye);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        #endif
        """;
}
