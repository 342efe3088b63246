using Zarnik.Platform.Audio;
using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>Plays the supply items' two effects (an item shows up, an item is collected), silent while sound effects are off.</summary>
public class SoundManager : Component
{
    /// <summary>The live one of that engine: the map scene's, until that scene goes.</summary>
    public static SoundManager? Of(Zarnik.Platform.Hosting.Engine engine) => GameSession.Find(engine)?.Sound;

    public AudioSource? SoundAudio;
    public AudioClip? ItemSpawn;
    public AudioClip? ItemDestroy;

    protected override void OnCreated()
    {
        var session = GameSession.Of(Engine);
        if (session.Sound is null || session.Sound.IsDestroyed) session.Sound = this;
    }

    public void PlaySpawn()
    {
        if (SoundOn()) SoundAudio?.PlayOnce(ItemSpawn);
    }

    public void PlayDestroy()
    {
        if (SoundOn()) SoundAudio?.PlayOnce(ItemDestroy);
    }

    /// <summary>Read at every play, so a switch flipped in the settings counts at once.</summary>
    private bool SoundOn() => GameDataManager.Of(Engine)?.getSoundState() == 0;
}
