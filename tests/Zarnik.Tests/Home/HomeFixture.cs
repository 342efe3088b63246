using System.Numerics;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Home;

/// <summary>
/// A launch straight into the home scene, with the nests given their dragons through save.json the way a
/// player's earlier catches would have left it.
/// </summary>
public sealed class HomeFixture : IDisposable
{
    private readonly AdsFixture _ads;

    /// <param name="dragons">species id → level of the dragons the player has caught.</param>
    /// <param name="save">the whole save file instead (then dragons and candy are not used).</param>
    public HomeFixture(IReadOnlyDictionary<int, int>? dragons = null, int candy = 5, int seed = 1, bool firstCatchShown = false, SaveFile? save = null)
    {
        _ads = new AdsFixture(seed: seed);
        if (save is null)
        {
            save = new SaveFile().Stock(candy: candy);
            foreach (var (id, level) in dragons ?? new Dictionary<int, int>()) save.Dragon(id, level);
        }
        save.WriteTo(Folder);
        if (firstCatchShown)
        {
            Engine.Preferences.SetInt(GameDataManager.FirstCatchKey, 1);
            Engine.Preferences.SetInt(MainSceneManager.FirstDragonTipKey, 1);
        }
        _ads.StartAdsAllReady();
        _ads.GoTo(SceneNames.Main);
        Host.RunFrames(3);
        // The games panel opens once a run; close it so the home scene is what the taps reach.
        if (Host.HasButton("CloseButton")) Host.TapButton("CloseButton");
    }

    public HeadlessHost Host => _ads.Host;
    public Engine Engine => _ads.Engine;
    public string Folder => _ads.Folder;
    public AdsFixture Ads => _ads;
    public MainSceneManager Manager => Engine.FindFirst<MainSceneManager>()!;
    public DragonNest Nest(int i) => Manager.nests[i];
    public User User => GameDataManager.Of(Engine)!.getUser();

    /// <summary>The window point of a world position, through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main(Engine)!.ScreenPointOf(world);
        return new Vector2(p.X, p.Y);
    }

    public void PressAt(Vector2 screen) { Host.Input.Press(screen); Host.RunFrame(); }
    public void ReleaseAt(Vector2 screen) { Host.Input.Release(screen); Host.RunFrame(); }

    /// <summary>Taps the nest where the camera sees it and lets the camera arrive.</summary>
    public void TapNest(int i)
    {
        var at = ScreenOf(Nest(i).Object.Position + new Vector3(0, 0.3f, 0));
        PressAt(at);
        ReleaseAt(at);
        Host.RunSeconds(0.5f);
    }

    public void Click(string buttonName) => Host.TapButton(buttonName);

    public void Dispose() => _ads.Dispose();
}
