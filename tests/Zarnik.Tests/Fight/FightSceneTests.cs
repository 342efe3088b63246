/*
 * Plays the fight scene through a headless host: tests press buttons and keys, run frames and read
 * the results from the live engine. FightFixture writes a save, starts the ads, sets the chosen
 * nest and loads a scene; the tests then reach the enemies and the dragon through its properties
 * and place the dragon with FaceEnemy. Effects take time to arrive, so a test acts first, runs
 * frames or waits for a condition, and asserts after that. Each test builds its own fixture and
 * disposes it, so no engine is shared between tests.
 */
using System.Numerics;
using Zarnik.Art.Fight;
using Zarnik.Fight;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using Zarnik.Scenes;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Fight;

/// <summary>A launch into a scene from a save with one dragon at a level, a nest chosen, ads ready or not.</summary>
public sealed class FightFixture : IDisposable
{
    private readonly AdsFixture _ads;

    /// <summary>
    /// The order matters: the save is on disk before the ads start, and CurrentNest is set before
    /// GoTo because the fight scene picks its dragon from it while loading. The two frames at the
    /// end let the new scene run before a test looks at it.
    /// </summary>
    public FightFixture(int nest = 0, int level = 1, string scene = SceneNames.Fight, bool adsFill = true)
    {
        _ads = new AdsFixture(mode: adsFill ? AdSimulationMode.Fast : AdSimulationMode.None);
        new SaveFile().Level(nest, level).WriteTo(_ads.Folder);
        if (adsFill) _ads.StartAdsAllReady();
        else _ads.StartAds();
        CommonData.Of(_ads.Engine).CurrentNest = nest;
        _ads.GoTo(scene);
        Host.RunFrames(2);
    }

    public HeadlessHost Host => _ads.Host;
    public Engine Engine => _ads.Engine;
    public AdsFixture Ads => _ads;
    /// <summary>
    /// Looked up again on each read, as are Setup and Dragon, so after a second GoTo they give the
    /// new scene's objects. They suit the fight scene; a test launched into the walk or map scene
    /// reads the engine directly.
    /// </summary>
    public FightSceneManager Manager => Engine.FindFirst<FightSceneManager>()!;
    public FightDragon Setup => Engine.FindFirst<FightDragon>()!;
    public DragonController Dragon => Setup.Controller!;

    public void Tap(string name) => Host.TapButton(name);

    /// <summary>Puts the dragon on the ground a little way in front of an enemy, facing it.</summary>
    public void FaceEnemy(EnemyController e, float gap)
    {
        // The dragon is placed relative to the enemy's parent object, shifted by gap along
        // negative Z and left unrotated, so a gap of 1.4 puts it 1.4 units before the enemy. The
        // frame run at the end lets trigger volumes and enemy states notice the move before the
        // caller asserts.
        var at = e.Object.Parent!.Position;
        var d = Dragon.Object;
        d.Position = at + new Vector3(0f, 0f, -gap);
        d.Rotation = Quaternion.Identity;
        Host.RunFrame();
    }

    public void Dispose() => _ads.Dispose();
}

public class FightSceneTests
{
    [Theory]
    [InlineData(2, 3, "Dragon3_Young")]
    [InlineData(0, 8, "Dragon1_Grown")]
    public void TheChosenNestsDragonEntersTheArenaTaggedForTheEnemies(int nest, int level, string form)
    {
        using var f = new FightFixture(nest, level);
        Assert.Equal(CommonData.FightScene, CommonData.Of(f.Engine).CurrentScene);
        var d = f.Dragon.Object;
        Assert.Equal(form, d.Name);
        Assert.Equal("Dragon", d.Tag);
        // The dragon grows by 0.2 per level from a base of 2: level 3 gives 2.6 and level 8 gives
        // 3.6.
        Assert.Equal(level * 0.2f + 2f, d.LocalScale.X, 3);
        Assert.Equal(4, f.Manager.Enemies.Count);
        Assert.All(f.Manager.Enemies, e => Assert.Equal(e.MaxHealth, e.CurrentHealth));
    }

    [Fact]
    public void ANestOutOfRangeMeansTheFirst()
    {
        using var f = new FightFixture(0);
        // Set after the launch because the fixture also uses its nest argument to write the save.
        // Loading the scene again makes it read the 9, and the index itself must be set back to 0,
        // not just treated as 0.
        CommonData.Of(f.Engine).CurrentNest = 9;
        f.Ads.GoTo(SceneNames.Fight);
        f.Host.RunFrame();
        Assert.Equal(0, CommonData.Of(f.Engine).CurrentNest);
        Assert.StartsWith("Dragon1", f.Dragon.Object.Name);
    }

    [Fact]
    public void TheBiteButtonHurtsOnlyTheNearestEnemyAndLeavesSparksThatCleanUp()
    {
        using var f = new FightFixture(1, 3);
        var enemies = f.Manager.Enemies.ToList();
        var target = enemies[1];
        f.FaceEnemy(target, 1.4f);
        f.Tap("BiteButton");
        // Damage arrives some frames after the tap. The wait stops on the first frame that shows a
        // loss, so the exact comparison below measures a single bite.
        Assert.True(f.Host.RunUntil(() => target.CurrentHealth < target.MaxHealth, 2f), "the bite never landed");
        Assert.Equal(target.MaxHealth - f.Setup.BiteDamage, target.CurrentHealth);
        Assert.All(enemies.Where(e => e != target), e => Assert.Equal(e.MaxHealth, e.CurrentHealth));
        Assert.Contains(f.Engine.AllObjects(), o => o.Name == "Hit Sparks");
        f.Host.RunSeconds(4.1f);
        Assert.DoesNotContain(f.Engine.AllObjects(), o => o.Name == "Hit Sparks");
    }

    [Fact]
    public void ABiteOnTheKeyFarFromEveryEnemyHurtsNobody()
    {
        using var f = new FightFixture();
        f.Dragon.Object.Position = new Vector3(0f, 0f, -10f);
        f.Host.RunFrame();
        // Counting landed bites proves that the attack ran to its end; without it, untouched
        // enemies could just mean that the key did nothing.
        int bites = 0;
        f.Dragon.AttackLanded += (_, a) => bites += a == DragonAttack.Bite ? 1 : 0;
        f.Host.Input.KeyDown(Key.LeftAlt);
        f.Host.RunFrame();
        f.Host.Input.KeyUp(Key.LeftAlt);
        Assert.True(f.Host.RunUntil(() => bites == 1, 2f), "no bite");
        Assert.All(f.Manager.Enemies, e => Assert.Equal(e.MaxHealth, e.CurrentHealth));
    }

    [Fact]
    public void HoldingBreathBurnsAnEnemyDownAndAWinFollowsTheLast()
    {
        using var f = new FightFixture();
        var target = f.Manager.Enemies[1];
        f.FaceEnemy(target, 1.8f);
        Assert.Equal(EnemyController.EnemyState.Battle, target.CurrentState); // inside its trigger volume
        var breath = f.Engine.AllObjects().First(o => o.Name == "BreathButton").GetComponent<Widget>()!;
        // The breath has to be held, so the button's canvas position is turned into a screen point
        // and pressed by hand; the release comes only after the enemy is dead or the wait has run
        // out.
        var at = f.Engine.Ui.CanvasToScreen(new Vector2(breath.Object.Position.X, breath.Object.Position.Y));
        f.Host.Input.Press(at);
        Assert.True(f.Host.RunUntil(() => target.Dead, 10f), "health left " + target.CurrentHealth);
        f.Host.Input.Release(at);
        f.Host.RunFrame();
        Assert.Equal(3, f.Manager.Enemies.Count);

        var hud = f.Engine.FindFirst<FightHud>()!;
        Assert.False(hud.Won);
        // Walks over a copy because dead enemies leave Enemies, and a list that changes while it
        // is enumerated throws.
        foreach (var e in f.Manager.Enemies.ToList()) e.TakeDamage(1000f);
        f.Host.RunSeconds(1.2f);
        Assert.True(hud.Won);
        Assert.True(f.Engine.AllObjects().First(o => o.Name == "WinPanel").IsOnInTree);
        Assert.Empty(f.Engine.FindAll<EnemyController>());
    }

    [Fact]
    public void TheMapButtonGoesToTheVillageWithoutAnAd()
    {
        // Ads are ready here on purpose: seeing none then means the button asked for none, not
        // that none could be shown.
        using var f = new FightFixture(adsFill: true);
        f.Tap("MapButton");
        Assert.Equal(CommonData.MapScene, CommonData.Of(f.Engine).CurrentScene);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Map, 1f));
        Assert.Equal(AdShowing.None, f.Ads.Overlay.Showing);
    }

    [Theory]
    [InlineData(SceneNames.Walk)]
    [InlineData(SceneNames.Map)]
    public void PressingTheEnemyPointOpensTheArena(string scene)
    {
        using var f = new FightFixture(scene: scene, adsFill: false);
        // Puts the flag on another value first, so that finding FightScene afterwards must be the
        // work of the press.
        CommonData.Of(f.Engine).CurrentScene = CommonData.MainScene;
        var point = f.Engine.FindFirst<EnemyPoint>()!;
        var cam = Camera.Main(f.Engine)!;
        // Aims above the point's base by one unit times its vertical scale, then projects that
        // spot through the main camera to get the pixel to press.
        var screen = cam.ScreenPointOf(point.Object.Position + new Vector3(0f, 1f * point.Object.LocalScale.Y, 0f));
        f.Host.Input.Press(new Vector2(screen.X, screen.Y));
        f.Host.RunFrame();
        Assert.Equal(CommonData.FightScene, CommonData.Of(f.Engine).CurrentScene);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Fight, 2f));
    }
}

public class FightReachTests
{
    [Fact]
    public void AnEnemyBesideTheDragonIsNotBreathedOn()
    {
        using var f = new FightFixture();
        var target = f.Manager.Enemies[1];
        f.FaceEnemy(target, 1f);
        // The enemy was straight ahead; a quarter turn leaves it at the dragon's side, still close
        // by.
        f.Dragon.Object.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        f.Host.RunFrame();
        // Guards the test's premise: the enemy must be near enough to be hit, so that direction
        // alone can explain why it is spared.
        Assert.True(Vector3.Distance(f.Dragon.AttackPoint, target.Object.Position) < f.Setup.ReachOf(f.Dragon) + 0.4f * f.Dragon.Object.LocalScale.Y,
            "the breath would reach it were it in front");
        int ticks = 0;
        f.Dragon.AttackLanded += (_, a) => ticks += a == DragonAttack.Breath ? 1 : 0;
        f.Host.Input.KeyDown(Key.LeftControl);
        f.Host.RunSeconds(1.5f);
        f.Host.Input.KeyUp(Key.LeftControl);
        Assert.True(ticks >= 3, "breath ticks " + ticks);
        Assert.Equal(target.MaxHealth, target.CurrentHealth);
    }

    [Fact]
    public void TheDragonStaysInTheArena()
    {
        using var f = new FightFixture(nest: 3, level: 12);
        var d = f.Dragon.Object;
        f.Host.Input.KeyDown(Key.W);
        f.Host.Input.KeyDown(Key.LeftShift);
        float far = 0f;
        // Runs forward for 400 frames, then also sideways, so that the limit is tried both head on
        // and at a slant. Only X and Z count towards the distance, and it is checked after each
        // frame.
        for (int i = 0; i < 900; i++)
        {
            if (i == 400) f.Host.Input.KeyDown(Key.A);
            f.Host.RunFrame();
            var p = new Vector2(d.Position.X, d.Position.Z);
            far = MathF.Max(far, p.Length());
            Assert.True(p.Length() <= FightArt.ArenaRadius, "out of the arena at " + p);
        }
        // A dragon that never moved would pass the loop too, so it must also have come within 3
        // units of the edge.
        Assert.True(far > FightArt.ArenaRadius - 3f, "it never reached the edge: " + far);
    }
}
