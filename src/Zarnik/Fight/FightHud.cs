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

    protected override void OnFrame()
    {
        var c = Dragon?.Controller;
        if (StateLabel is not null && c is not null)
            StateLabel.Text = c.IsDead ? "Knocked out" : (c.StateName.Length > 0 ? c.StateName : "Idle");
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
            WinPanel?.SetActive(true);
        }
    }
}
