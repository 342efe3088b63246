using Zarnik.Platform.Device;
using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>
/// The first scene's one component: asks for the location and camera permissions, measures the screen
/// into the layout globals and moves on to the loading scene at once, without waiting for the answers.
/// </summary>
public sealed class UISplash : Component
{
    protected override void OnCreated()
    {
        PrefsKey.Of(Engine).SafeArea = Engine.Screen.SafeArea;
        if (!Engine.Permissions.HasPermission(Permissions.FineLocation))
            Engine.Permissions.RequestPermission(Permissions.FineLocation);
    }

    protected override void OnFirstFrame()
    {
        if (!Engine.Permissions.HasPermission(Permissions.Camera))
            Engine.Permissions.RequestPermission(Permissions.Camera);
        PrefsKey.Of(Engine).BannerHeight = BannerHeightFor(Engine.Screen.Dpi, Engine.Screen.Width, Engine.Screen.Height);
        Engine.Scenes.LoadScene(SceneNames.Loading);
    }

    /// <summary>
    /// A banner's height (90, 50 or 30 density-independent units by the screen's height) in the units of
    /// the screen scaled to 480 wide, evaluated step by step in single precision.
    /// </summary>
    public static float BannerHeightFor(float dpi, int widthPixels, int heightPixels)
    {
        float width = widthPixels;
        float height = heightPixels;
        float density = dpi / 160f;
        float heightDp = height / density;
        float baseHeight = heightDp > 720f ? 90f : heightDp > 400f ? 50f : 30f;
        float scaledHeight = height / (width / 480f);
        return density * baseHeight * scaledHeight / height;
    }
}
