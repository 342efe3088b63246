/*
 * Starts the walk scene from a prepared save and checks the dragon shown, its movement, the sound
 * settings and the way home. WalkFixture wraps an AdsFixture: it writes the save, starts the ads,
 * chooses the nest and only then enters the scene, which depends on all of these. The tests reach
 * the scene through Manager and ActiveDragon, drive it with keys, pointer or button taps, and run
 * frames before reading positions. Disposing the walk fixture disposes the ads fixture and the
 * engine it holds.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using Zarnik.Tests.Ads;
using Zarnik.Walk;

namespace Zarnik.Tests.Walk;

/// <summary>A launch into the walk scene from a save with some dragons, a nest chosen and the settings given.</summary>
public sealed class WalkFixture : IDisposable
{
    private readonly AdsFixture _ads;

    /// <summary>
    /// With no levels given, the save holds only the two settings. With adsFill false the ads still
    /// start but have nothing to show, so tests can leave the scene without an ad in between.
    /// </summary>
    public WalkFixture(int nest, IReadOnlyDictionary<int, int>? levels = null, int music = 0, int sound = 0, bool adsFill = true)
    {
        _ads = new AdsFixture(mode: adsFill ? AdSimulationMode.Fast : AdSimulationMode.None);
        var save = new SaveFile().User(nameof(User.music), music).User(nameof(User.sound), sound);
        foreach (var (id, level) in levels ?? new Dictionary<int, int>()) save.Level(id, level);
        save.WriteTo(_ads.Folder);
        if (adsFill) _ads.StartAdsAllReady();
        else _ads.StartAds();
        // Set before the scene is entered, because the scene picks its dragon from this value as
        // it starts.
        CommonData.Of(_ads.Engine).CurrentNest = nest;
        _ads.GoTo(SceneNames.Walk);
        Host.RunFrames(2);
    }

    public HeadlessHost Host => _ads.Host;
    public Engine Engine => _ads.Engine;
    public AdsFixture Ads => _ads;
    public UIMoveController Manager => Engine.FindFirst<UIMoveController>()!;

    /// <summary>
    /// Gives null when no dragon is on and throws when two are, so each use also checks that at
    /// most one is walking.
    /// </summary>
    public SceneObject? ActiveDragon => Manager.Animals.SingleOrDefault(d => d.IsOn);

    public void Tap(string name) => Host.TapButton(name);

    public void Dispose() => _ads.Dispose();
}

public class WalkSceneTests
{
    /// <summary>
    /// There are five dragons, so nests run from 0 to 4. The values 5 and -1 lie just outside
    /// either end and fall back to 0, while 3 is kept.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    public void TheChosenNestsDragonWalksAndANestOutOfRangeMeansTheFirst(int chosen, int shown)
    {
        using var f = new WalkFixture(chosen);
        var m = f.Manager;
        Assert.Equal(5, m.Animals.Count);
        Assert.Same(m.Animals[shown], f.ActiveDragon);
        // The corrected nest is written back to the shared data: after 5 was chosen, it reads 0
        // here.
        Assert.Equal(shown, CommonData.Of(f.Engine).CurrentNest);
        Assert.Same(m.Animals[shown], m.cameraSet!.Anchor);
        Assert.Equal(CommonData.FightScene, CommonData.Of(f.Engine).CurrentScene);
    }

    [Fact]
    public void EachDragonHasTheFormAndSizeOfItsSavedLevel()
    {
        using var f = new WalkFixture(0, new Dictionary<int, int> { [1] = 7, [2] = 3 });
        var sizes = f.Manager.Animals.Select(d => d.LocalScale.X).ToArray();
        // The sizes fit 2.2 plus 0.2 for each level above the first: level 3 gives 2.6 and level 7
        // gives 3.4. Dragons without a saved level stand at 2.2.
        Assert.Equal(new[] { 2.2f, 3.4f, 2.6f, 2.2f, 2.2f }, sizes, new ToleranceComparer(1e-4f));
        Assert.Equal(new[] { "Dragon1_Young", "Dragon2_Grown", "Dragon3_Young", "Dragon4_Young", "Dragon5_Young" },
            f.Manager.Animals.Select(d => d.Name));
        Assert.All(f.Manager.Animals.Skip(1), d => Assert.False(d.IsOn));
    }

    /// <summary>
    /// A stored 1 turns the music off and 0 leaves it on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheMusicFollowsTheSettingFromHome(int music, bool muted)
    {
        using var f = new WalkFixture(0, music: music);
        Assert.Equal(muted, f.Manager.MusicAudio!.Mute);
    }

    /// <summary>
    /// The sound setting has the same sense as the music: 0 plays the click and 1 keeps it silent.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheClickSoundFollowsTheSoundSetting(int sound, bool plays)
    {
        using var f = new WalkFixture(0, sound: sound);
        f.Manager.PlayAudio();
        Assert.Equal(plays, f.Manager.SoundAudio!.IsPlaying);
    }

    [Fact]
    public void HoldingWWalksTheDragonForwardOnTheGround()
    {
        using var f = new WalkFixture(2);
        var d = f.ActiveDragon!;
        var start = d.Position;
        // Taken before the walk, so that the distance is measured along the heading the dragon
        // started with.
        var forward = d.Forward;
        f.Host.Input.KeyDown(Key.W);
        f.Host.RunSeconds(1.5f);
        f.Host.Input.KeyUp(Key.W);
        var moved = d.Position - start;
        // The dot product counts only the way made along that heading, so sliding sideways would
        // not pass.
        Assert.True(Vector3.Dot(moved, forward) > 2f, "moved " + moved);
        Assert.InRange(d.Position.Y, -0.01f, 0.01f);
        // The camera came along behind it.
        var cam = f.Manager.cameraSet!.Object.Position;
        // The vector from camera to dragon points along the heading only while the camera is
        // behind.
        Assert.True(Vector3.Dot(d.Position - cam, forward) > 0f);
        Assert.True(cam.Y > d.Position.Y);
    }

    [Fact]
    public void DraggingTheStickUpWalksTheDragonToo()
    {
        using var f = new WalkFixture(0);
        var d = f.ActiveDragon!;
        var start = d.Position;
        var stick = f.Engine.FindFirst<OnScreenStick>()!;
        // The stick's position is in canvas units but the pointer takes screen points, so it has
        // to be converted first.
        var centre = f.Engine.Ui.CanvasToScreen(new Vector2(stick.Object.Position.X, stick.Object.Position.Y));
        // Presses on the centre and lets a frame pass before moving, so the stick has taken hold
        // when the drag begins.
        f.Host.Input.Press(centre);
        f.Host.RunFrame();
        f.Host.Input.MoveTo(centre + new Vector2(0, 200));
        f.Host.RunSeconds(1.5f);
        Assert.True(stick.IsHeld);
        f.Host.Input.Release(centre + new Vector2(0, 200));
        f.Host.RunFrame();
        Assert.True((d.Position - start).Length() > 2f, "moved " + (d.Position - start));
    }

    [Fact]
    public void TheHomeButtonShowsAnInterstitialFirstWhenOneIsReady()
    {
        using var f = new WalkFixture(0);
        f.Tap("HomeButton");
        f.Host.RunFrames(2);
        // The target scene is recorded at the tap, while the active scene remains the walk until
        // the ad is closed.
        Assert.Equal(CommonData.MainScene, CommonData.Of(f.Engine).CurrentScene);
        Assert.Equal(AdShowing.Interstitial, f.Ads.Overlay.Showing);
        Assert.Equal(SceneNames.Walk, f.Engine.Scenes.ActiveName);
        // Waits out the time before an interstitial may be closed, so that Escape can dismiss it.
        f.Host.RunSeconds(AdFormats.InterstitialCloseAfter);
        f.Ads.Escape();
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 2f));
    }

    [Fact]
    public void TheHomeButtonGoesStraightHomeWithoutAnAd()
    {
        using var f = new WalkFixture(0, adsFill: false);
        f.Tap("HomeButton");
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 1f));
        Assert.Equal(AdShowing.None, f.Ads.Overlay.Showing);
        Assert.Equal(CommonData.MainScene, CommonData.Of(f.Engine).CurrentScene);
    }

    /// <summary>
    /// Every value gets the same hash, so two floats within the tolerance can never be told apart
    /// by their hash codes before Equals is asked.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void TheWalkingDragonKeepsToTheMeadowAndOutOfTheTrees()
    {
        using var f = new WalkFixture(1, new Dictionary<int, int> { [1] = 20 });
        var d = f.ActiveDragon!;
        var controller = d.GetComponent<DragonController>()!;
        var area = controller.Area!;
        Assert.True(area.ObstacleCount >= 40, "only " + area.ObstacleCount + " trees and rocks to walk round");
        // Run out across the meadow, turning now and then, for half a minute.
        f.Host.Input.KeyDown(Key.W);
        f.Host.Input.KeyDown(Key.LeftShift);
        float far = 0f;
        for (int i = 0; i < 1800; i++)
        {
            // D goes down at frame 150 of every 300 and up at frame 200, which makes six turns of
            // 50 frames in the 1800.
            if (i % 300 == 150) f.Host.Input.KeyDown(Key.D);
            if (i % 300 == 200) f.Host.Input.KeyUp(Key.D);
            f.Host.RunFrame();
            var p = new Vector2(d.Position.X, d.Position.Z);
            far = MathF.Max(far, p.Length());
            // Checked on every frame, since a dragon that cut through a tree and came out again
            // would look fine at the end.
            Assert.True(area.Allows(p), "in a tree or off the meadow at " + p + " after " + i + " frames");
        }
        // A dragon stuck at the start would pass every check above, so the run counts only if it
        // got more than 30 units from the origin.
        Assert.True(far > 30f, "it never got far: " + far);
    }
}
