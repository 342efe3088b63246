using Raylib_cs;

namespace Zarnik.Desktop;

/// <summary>The game's lit shader, loaded, with the places of the values it is given each frame.</summary>
internal readonly record struct LitShader(Shader Shader, int Sun, int SunColor, int Ambient, int Emission, int View, int Fog, int FogRange, int Unlit, int FogOn)
{
    /// <summary>Loads the shader and hands back a default material that draws with it.</summary>
    public static LitShader Load(out Raylib_cs.Material material)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        }
        int At(string name) => Raylib.GetShaderLocation(shader, name);
        var lit = new LitShader(shader, At("sunDirection"), At("sunColor"), At("ambientColor"), At("emissionColor"),
            At("viewPosition"), At("fogColor"), At("fogRange"), At("unlit"), At("fogOn"));
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return lit;
    }
}
