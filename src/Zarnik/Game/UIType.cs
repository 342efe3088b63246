namespace Zarnik.Game;

/// <summary>Which UI system a <see cref="UIPosition"/> places: the UI toolkit's or the engine's anchored rectangles.</summary>
public enum UIType
{
    ToolkitUI = 0,
    EngineUI = 1,
}
