using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>Keeps the arena's list of live enemies and answers which one is nearest to a point.</summary>
public class FightSceneManager : Component
{
    /// <summary>The enemies of the arena, filled when the arena is set up; the dead leave it at once.</summary>
    public List<EnemyController> Enemies = new();

    protected override void OnFirstFrame() => CommonData.Of(Engine).CurrentScene = CommonData.FightScene;

    /// <summary>The live enemy nearest to <paramref name="point"/>; on a tie the earlier one; null when none is left.</summary>
    public EnemyController? GetTargetEnemy(Vector3 point)
    {
        EnemyController? best = null;
        float bestDistance = 0f;
        foreach (var enemy in Enemies)
        {
            if (enemy.Dead) continue;
            float d = Vector3.Distance(point, enemy.Object.Position);
            if (best is null || d < bestDistance)
            {
                best = enemy;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>After an enemy has left the list.</summary>
    public event Action? EnemiesChanged;

    public void RemoveEnemy(EnemyController dead)
    {
        if (Enemies.Remove(dead)) EnemiesChanged?.Invoke();
    }
}
