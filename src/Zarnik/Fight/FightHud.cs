using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Fight;

/// <summary>Keeps the fight's readouts current: what the dragon is doing, how many foes are left, and the win banner.</summary>
public sealed class FightHud : Component
{
    public FightSceneManager? Manager;
    public FightDragon? Dragon;
    public Label? StateLabel;
    public Label? FoesLabel;
    public SceneObject? WinPanel;

    public const string WinText = "Victory! The arena is yours";

    public bool Won { get; private set; }
    private int _foesShown = -1;

    private DragonController? _watched;

    // The readouts change when the dragon's state or the list of foes does, not every frame. The dragon is
    // placed when the scene is made, so it is there by the first frame.
    protected override void OnFirstFrame()
    {
        if (Manager is not null) Manager.EnemiesChanged += ShowFoes;
        _watched = Dragon?.Controller;
        if (_watched is not null) { _watched.StateChanged += OnStateChanged; _watched.Died += OnDied; }
        ShowFoes();
        ShowState();
    }

    protected override void OnDestroyed()
    {
        if (Manager is not null) Manager.EnemiesChanged -= ShowFoes;
        if (_watched is not null) { _watched.StateChanged -= OnStateChanged; _watched.Died -= OnDied; }
    }

    private void OnStateChanged(DragonController _, string __) => ShowState();

    private void OnDied(DragonController _) => ShowState();

    private void ShowState()
    {
        var c = _watched;
        if (StateLabel is not null && c is not null)
            StateLabel.Text = c.IsDead ? "Knocked out" : (c.StateName.Length > 0 ? c.StateName : "Idle");
    }

    private void ShowFoes()
    {
        if (Manager is null) return;
        int left = Manager.Enemies.Count;
        // Written only when the count moves, so a steady fight makes no new text each frame.
        if (FoesLabel is not null && left != _foesShown)
        {
            _foesShown = left;
            FoesLabel.Text = left == 1 ? "1 foe left" : left + " foes left";
        }
        if (!Won && left == 0)
        {
            Won = true;
            WinPanel?.SetOn(true);
        }
    }
}
