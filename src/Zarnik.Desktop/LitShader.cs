using Raylib_cs;

namespace Zarnik.Desktop;

/// <summary>The builds of the lit shader: which a draw takes hangs on its material's texture and its mesh's faces.</summary>
internal enum LitBuild
{
    /// <summary>No texture; faces flat or smooth.</summary>
    Plain,
    /// <summary>No texture, and every face flat: its normal comes from the slopes, none is carried.</summary>
    Flat,
    /// <summary>A texture; faces flat or smooth.</summary>
    Textured,
    /// <summary>No texture, the light baked into the corners already: no normals, no lighting at all.</summary>
    Baked,
    /// <summary>
    /// A flat, unlit, see-through mark without a texture (a shadow, a ring on the ground): its colour and fog are
    /// worked out at the corners, so a pixel costs only its blend.
    /// </summary>
    Mark,
    /// <summary>A texture with holes (<see cref="Zarnik.Platform.Rendering.Material.Cutout"/>): pixels under half alpha are dropped.</summary>
    Cutout,
    /// <summary>
    /// A flat, unlit, see-through mark with a picture (a wild dragon's ring and shadow in one square): as a
    /// <see cref="Mark"/>, its colour and fog worked out at the corners, and a pixel costs its blend and one sample.
    /// </summary>
    PaintedMark,
}

/// <summary>One build of the game's lit shader, loaded, with the places of the values it is given each frame.</summary>
internal readonly record struct LitShader(Shader Shader, LitBuild Build, int Sun, int SunColor, int Ambient, int Emission, int View, int Fog, int FogRange, int Unlit, int FogOn,
    int CutCount, int CutPoints, int CutRadius, int Parts = -1)
{
    /// <summary>
    /// Loads one build and hands back a default material that draws with it; the untextured ones bind no
    /// texture.
    /// </summary>
    public static LitShader Load(LitBuild build, out Raylib_cs.Material material) => Load(build, 0, out material);

    /// <summary>
    /// Loads the posed form of a build (see <see cref="Shaders.LitVertex"/>) for groups of up to
    /// <paramref name="parts"/> moving parts; null when the window library cannot build it.
    /// </summary>
    public static LitShader? LoadPosed(LitBuild build, int parts, out Raylib_cs.Material material)
    {
        var lit = Load(build, parts, out material);
        if (lit.Shader.Id != Rlgl.GetShaderIdDefault() && lit.Parts >= 0) return lit;
        if (lit.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(lit.Shader);
        return null;
    }

    private static LitShader Load(LitBuild build, int parts, out Raylib_cs.Material material)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(build, parts > 0, parts), Shaders.LitFragment(build));
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        }
        int At(string name) => Raylib.GetShaderLocation(shader, name);
        var lit = new LitShader(shader, build, At("sunDirection"), At("sunColor"), At("ambientColor"), At("emissionColor"),
            At("viewPosition"), At("fogColor"), At("fogRange"), At("unlit"), At("fogOn"), At("cutCount"), At("cutPoint"), At("cutRadius"),
            parts > 0 ? At("parts") : -1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        if (build is not (LitBuild.Textured or LitBuild.Cutout or LitBuild.PaintedMark))
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture = default; }
        return lit;
    }
}
