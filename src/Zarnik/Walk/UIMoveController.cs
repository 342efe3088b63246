using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;

namespace Zarnik.Walk;

/// <summary>
/// Runs "WalkScene": the dragon of the nest chosen at home walks the meadow under the third-person
/// camera; the one button leads home, with an interstitial on the way when the pacing allows one.
/// </summary>
public class UIMoveController : Component
{
    /// <summary>One dragon per nest, by nest number 0 … 4; all start inactive.</summary>
    public List<SceneObject> Animals = new();
    public ThirdPersonCamera? cameraSet;
    public AudioSource? MusicAudio;
    public AudioSource? SoundAudio;
    public AudioClip? confirmEfx;

    /// <summary>The walk counts as the fight scene for the scene identifier.</summary>
    protected override void OnCreated() => CommonData.Of(Engine).CurrentScene = CommonData.FightScene;

    protected override void OnFirstFrame()
    {
        var common = CommonData.Of(Engine);
        if (common.CurrentNest < 0 || common.CurrentNest > 4) common.CurrentNest = 0;
        int nest = common.CurrentNest;
        if (nest < Animals.Count)
        {
            var dragon = Animals[nest];
            dragon.SetOn(true);
            cameraSet?.SetAnchor(dragon);
        }
        var gdm = GameDataManager.Of(Engine);
        if (MusicAudio is not null && gdm is not null) MusicAudio.Mute = gdm.getMusicState() != 0;
    }

    public void PlayAudio()
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is not null && gdm.getSoundState() == 0 && SoundAudio is not null && confirmEfx is not null)
            SoundAudio.PlayOnce(confirmEfx);
    }

    public void BakcToMain()
    {
        PlayAudio();
        CommonData.Of(Engine).CurrentScene = CommonData.MainScene;
        var ads = MobileAdsManager.Of(Engine);
        if (ads is not null && AdPacing.Allows(ads.Engine, ads.IsInterstitialReady)) ads.ShowInterstitialAds(SceneNames.Main);
        else Engine.Scenes.LoadScene(SceneNames.Main);
    }
}
