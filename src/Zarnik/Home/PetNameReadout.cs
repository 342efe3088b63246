using Zarnik.Game;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Home;

/// <summary>Shows the name of the dragon in focus on the pet panel, when the focus moves to it.</summary>
internal sealed class PetNameReadout : Component
{
    public Label? Target;
    public MainSceneManager? Manager;

    // The panel wakes when the first dragon comes into focus; from then on each new focus is told.
    protected override void OnFirstFrame()
    {
        if (Manager is null) return;
        Manager.Focused += Show;
        if (Manager.CurrentPet is { } pet) Show(pet);
    }

    protected override void OnDestroyed()
    {
        if (Manager is not null) Manager.Focused -= Show;
    }

    private void Show(vezizivData pet)
    {
        if (Target is not null) Target.Text = pet.name ?? "";
    }
}
