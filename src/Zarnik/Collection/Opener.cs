using Zarnik.Platform.Scenes;

namespace Zarnik.Collection;

/// <summary>Opens the list on the first frame, once the saved data is there.</summary>
internal sealed class Opener : Component
{
    public Zarnik.Collection.VezizivCollection? Collection;

    protected override void OnFirstFrame() => Collection?.Open();
}
