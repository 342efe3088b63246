using Raylib_cs;

namespace Zarnik.Desktop;

/// <summary>One build of the game's lit shader, loaded, with the places of the values it is given each frame.</summary>
internal readonly record struct LitShader(Shader Shader, bool Textured, int Sun, int SunColor, int Ambient, int Emission, int View, int Fog, int FogRange, int Unlit, int FogOn)
{
    /// <summary>
    /// Loads the build with or without a texture and hands back a default material that draws with it; the
    /// untextured one binds no texture.
    /// </summary>
    public static LitShader Load(bool textured, out Raylib_cs.Material material)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(textured), Shaders.LitFragment(textured));
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        }
        int At(string name) => Raylib.GetShaderLocation(shader, name);
        var lit = new LitShader(shader, textured, At("sunDirection"), At("sunColor"), At("ambientColor"), At("emissionColor"),
            At("viewPosition"), At("fogColor"), At("fogRange"), At("unlit"), At("fogOn"));
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        if (!textured)
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture = default; }
        return lit;
    }
}
