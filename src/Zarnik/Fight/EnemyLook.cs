using System.Numerics;
using Zarnik.Platform;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>
/// How an enemy looks from frame to frame: a slow bob at rest, a crouch that swings with the attack cycle
/// in battle, turned towards the dragon, a red flash when hit, a sinking tumble once dead, and a health bar
/// over its head that always faces the camera.
/// </summary>
public sealed class EnemyLook : Component
{
    public EnemyController? Enemy;
    /// <summary>The visible body, a child of the enemy's object.</summary>
    public SceneObject? Body;
    public MeshRenderer? BodyRenderer;
    /// <summary>The bar's holder and its fill, scaled along x by the health left.</summary>
    public SceneObject? Bar;
    public SceneObject? BarFill;
    public SceneObject? Dragon;
    public float Phase;

    private float _time, _flash, _deadTime;

    protected override void OnCreated() => Enemy ??= GetComponent<EnemyController>();

    protected override void OnFrame()
    {
        if (Enemy is null || Body is null) return;
        float dt = Time.DeltaTime;
        _time += dt;
        _flash = MathF.Max(0f, _flash - dt * 4f);

        if (Enemy.Dead)
        {
            _deadTime += dt;
            float t = MathF.Min(1f, _deadTime);
            Body.LocalPosition = new Vector3(0, -0.9f * t * t, 0);
            Body.LocalScale = new Vector3(1f + 0.3f * t, 1f - 0.7f * t, 1f + 0.3f * t);
            if (Bar is not null) Bar.SetOn(false);
        }
        else if (Enemy.CurrentState == EnemyController.EnemyState.Battle)
        {
            // Wind up over the cycle and slam down at its end.
            float k = Enemy.attackTime > 0f ? Enemy.AttackClock / Enemy.attackTime : 0f;
            float wind = k < 0.8f ? k / 0.8f : 1f - (k - 0.8f) / 0.2f;
            Body.LocalPosition = new Vector3(0, 0.25f * wind, 0);
            Body.LocalScale = new Vector3(1f + 0.08f * (1f - wind), 0.9f + 0.15f * wind, 1f + 0.08f * (1f - wind));
            if (Dragon is not null)
            {
                var to = Dragon.Position - Object.Position;
                to.Y = 0;
                if (to.LengthSquared() > 0.01f)
                {
                    var want = MathUtil.FromEuler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
                    Body.Rotation = Quaternion.Slerp(Body.Rotation, want, MathF.Min(1f, dt * 6f));
                }
            }
        }
        else
        {
            float bob = MathF.Sin(_time * 2.2f + Phase);
            Body.LocalPosition = new Vector3(0, 0.06f + 0.06f * bob, 0);
            Body.LocalScale = new Vector3(1f - 0.03f * bob, 1f + 0.04f * bob, 1f - 0.03f * bob);
        }

        if (BodyRenderer is not null)
            BodyRenderer.Tint = Color.Lerp(Color.White, new Color(1f, 0.6f, 0.55f), _flash);

        if (Bar is not null && BarFill is not null)
        {
            float f = Enemy.MaxHealth > 0f ? Math.Clamp(Enemy.CurrentHealth / Enemy.MaxHealth, 0f, 1f) : 0f;
            BarFill.LocalScale = new Vector3(MathF.Max(0.001f, f), 1f, 1f);
            var cam = Camera.Main(Engine);
            if (cam is not null) Bar.Rotation = cam.Object.Rotation;
        }
    }

    /// <summary>A hit: a short red flash.</summary>
    public void Flash() => _flash = 1f;
}
