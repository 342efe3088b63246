using Zarnik.Platform.Audio;
using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>Plays the supply items' two effects (an item shows up, an item is collected), silent while sound effects are off.</summary>
public class SoundManager : Component
{
    /// <summary>The live instance: the map scene's, until that scene goes.</summary>
    public static SoundManager? Instance;

    public AudioSource? SoundAudio;
    public AudioClip? ItemSpawn;
    public AudioClip? ItemDestroy;

    protected override void OnCreated()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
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
