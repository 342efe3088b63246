using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>A two-state switch shown as one of two objects: the on picture or the off picture.</summary>
public class ToggleScripte : Component
{
    public SceneObject? ToggleOn;
    public SceneObject? ToggleOff;
    public ToggleStates ARToggle = ToggleStates.ON;

    protected override void OnFirstFrame() => Show(ARToggle);

    /// <summary>Flips the switch.</summary>
    public void ClickToggleButton()
    {
        if (ARToggle == ToggleStates.OFF)
        {
            Show(ToggleStates.ON);
            ARToggle = ToggleStates.ON;
        }
        else
        {
            Show(ToggleStates.OFF);
            ARToggle = ToggleStates.OFF;
        }
    }

    /// <summary>Sets the switch.</summary>
    public void ClickToggleButton(ToggleStates states)
    {
        Show(states);
        ARToggle = states;
    }

    private void Show(ToggleStates state)
    {
        bool on = state == ToggleStates.ON;
        ToggleOn?.SetOn(on);
        ToggleOff?.SetOn(!on);
    }
}
