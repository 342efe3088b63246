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

    protected override void OnFrame()
    {
        var c = Dragon?.Controller;
        if (StateLabel is not null && c is not null)
            StateLabel.Text = c.IsDead ? "Knocked out" : (c.StateName.Length > 0 ? c.StateName : "Idle");
        if (Manager is null) return;
        int left = Manager.Enemies.Count;
        if (FoesLabel is not null) FoesLabel.Text = left == 1 ? "1 foe left" : left + " foes left";
        if (!Won && left == 0)
        {
            Won = true;
            WinPanel?.SetActive(true);
        }
    }
}
