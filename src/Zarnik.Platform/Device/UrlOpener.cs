using System.Diagnostics;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Device;

/// <summary>Opens links in the desktop's default program.</summary>
public interface IUrlOpener
{
    void OpenURL(string url);
}

/// <summary>
/// Runs the desktop's opener (xdg-open) with the link as one argument, never through a shell, and only for
/// the link kinds the game uses, so a link can never become a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "market", "mailto", "file" };

    public string Program { get; init; } = "xdg-open";

    public List<string> Opened { get; } = new();

    public void OpenURL(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning("Not opening '" + url + "': not a link the game opens.");
            return;
        }
        Opened.Add(url);
        try
        {
            var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            Log.Info("Opening " + url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Could not open " + url + ": " + e.Message);
        }
    }

    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.StartsWith('-')) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0;
    }
}

/// <summary>Remembers the links instead of opening them (tests and headless runs): no other program is started.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void OpenURL(string url)
    {
        Opened.Add(url);
        Log.Info("Would open " + MessageText.Shorten(url, 300) + " (headless: no other program is started)");
    }
}
