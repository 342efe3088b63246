namespace Zarnik.Platform.Scenes;

/// <summary>The 32 layers of the game and their names. Layer 0 is "Default"; the game names the others it uses.</summary>
public sealed class Layers
{
    private readonly string[] _names = new string[32];

    public Layers()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public void Name(int layer, string name) => _names[layer] = name;

    /// <summary>The layer of that name, or -1.</summary>
    public int LayerNumber(string name) => Array.IndexOf(_names, name);

    public string LayerName(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";

    /// <summary>A mask with the named layers' bits; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = LayerNumber(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
