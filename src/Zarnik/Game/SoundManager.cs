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

    /// <summary>
    /// The saved sound setting (0 on, 1 off). Read at every play, so a switch flipped in the settings panel
    /// counts at once. The saved-data manager plugs itself in here.
    /// </summary>
    public static Func<int> SoundState = static () => 0;

    protected override void OnCreated()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    public void PlaySpawn()
    {
        if (SoundState() == 0) SoundAudio?.PlayOneShot(ItemSpawn);
    }

    public void PlayDestroy()
    {
        if (SoundState() == 0) SoundAudio?.PlayOneShot(ItemDestroy);
    }
}
