namespace Zarnik.Platform.Hosting;

/// <summary>
/// What a game keeps for one run of one engine: its flags across scenes, its counters, its long-lived parts.
/// The game derives its own and puts it into <see cref="EngineServices.Game"/> as it configures the engine,
/// so two engines in one process never share it.
/// </summary>
public abstract class RunState
{
}

public sealed partial class EngineServices
{
    private RunState? _game;

    /// <summary>The game's state for this run; put in once, when the game configures the engine.</summary>
    public RunState? Game
    {
        get => _game;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_game is not null && _game != value)
                throw new InvalidOperationException("This engine already holds the state of a run; a run's state is put in once.");
            _game = value;
        }
    }
}
