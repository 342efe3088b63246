using Zarnik.Platform.Scenes;

namespace Zarnik.Catch;

/// <summary>The throwing hint goes once the player has thrown.</summary>
internal sealed class CatchHintFade : Component
{
    public DropVezizivBall? Ball;

    protected override void OnFrame()
    {
        if (Ball is { LastThrowFrame: >= 0 }) Object.SetOn(false);
    }
}
