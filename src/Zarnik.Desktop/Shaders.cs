namespace Zarnik.Desktop;

/// <summary>The one lit shader of the world: a sun, ambient light, emission and distance fog, two-sided.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform int fogOn;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                // Flat faces send no normal: theirs is the plane of the face, from the position's slopes.
                vec3 n;
                if (dot(fragNormal, fragNormal) > 0.25) n = normalize(fragNormal);
                else
                {
                    vec3 c = cross(dFdx(fragPosition), dFdy(fragPosition));
                    n = dot(c, c) > 1e-20 ? normalize(c) : vec3(0.0, 1.0, 0.0);
                }
                vec3 toEye = viewPosition - fragPosition;
                if (dot(n, toEye) < 0.0) n = -n;
                float sun = max(dot(n, -sunDirection), 0.0);
                // A little wrap light keeps the shadow side readable on flat low-poly faces.
                float wrap = max(dot(n, -sunDirection) * 0.5 + 0.5, 0.0) * 0.25;
                color = base.rgb * (ambientColor + sunColor * (sun * 0.62 + wrap * 0.8));
            }
            color += emissionColor;
            if (fogOn == 1)
            {
                float d = length(viewPosition - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
