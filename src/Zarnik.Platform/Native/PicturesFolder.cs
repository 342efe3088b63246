using System.Text;

namespace Zarnik.Platform.Native;

/// <summary>The player's pictures folder and safe names for the files the game puts there.</summary>
public static class PicturesFolder
{
    /// <summary>$XDG_PICTURES_DIR when it is an absolute path, else ~/Pictures.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    /// <summary>The name a photo gets when the product gives none and its own cannot be used.</summary>
    public const string FallbackName = "photo.jpg";
    private const int MaxNameLength = 100;

    /// <summary>
    /// A plain file name from any name: only its last part, letters, digits, '-', '_' and '.', no leading
    /// dot, at most 100 characters, and never empty (then <paramref name="fallback"/>). A path or a trick
    /// name becomes a harmless file name.
    /// </summary>
    public static string SafeFileName(string? name, string fallback = FallbackName)
    {
        string last = (name ?? "").Replace('\\', '/');
        int slash = last.LastIndexOf('/');
        if (slash >= 0) last = last[(slash + 1)..];
        var sb = new StringBuilder(last.Length);
        foreach (char c in last)
            sb.Append(c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.' ? c : '_');
        string safe = sb.ToString().TrimStart('.');
        while (safe.Contains("..", StringComparison.Ordinal)) safe = safe.Replace("..", ".", StringComparison.Ordinal);
        if (safe.Length > MaxNameLength)
        {
            string ext = Path.GetExtension(safe);
            if (ext.Length > 10) ext = "";
            safe = safe[..(MaxNameLength - ext.Length)] + ext;
        }
        return safe.Trim('_').Length == 0 || safe == "." ? fallback : safe;
    }

    /// <summary>A path in the folder for that name that does not exist yet: name, name-1, name-2...</summary>
    public static string FreePath(string folder, string safeName)
    {
        string path = Path.Combine(folder, safeName);
        if (!File.Exists(path)) return path;
        string stem = Path.GetFileNameWithoutExtension(safeName), ext = Path.GetExtension(safeName);
        for (int n = 1; n < 10_000; n++)
        {
            path = Path.Combine(folder, stem + "-" + n + ext);
            if (!File.Exists(path)) return path;
        }
        return Path.Combine(folder, stem + "-" + Guid.NewGuid().ToString("N")[..8] + ext);
    }
}
