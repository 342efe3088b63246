using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Dragons;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// A stage with every dragon on it: the five young in front, the five grown behind, each on a slowly
/// turning pedestal, going through idle, walk, flight, actions, reactions and attacks. The camera shows
/// the whole stage, then each species up close, and names what it shows.
/// </summary>
public static class DragonPreviewScene
{
    public const string Name = SceneNames.Preview;

    private const float Spacing = 1.8f, Stagger = 0.45f, YoungZ = -0.8f, GrownZ = 0.8f;

    private const float StageTop = StageArt.StageTop;

    public static IEnumerable<float> Prepare()
    {
        _ = StageArt.Ground;
        yield return 0.2f;
        _ = StageArt.Stage;
        _ = StageArt.Pedestal;
        int i = 0;
        foreach (var sp in DragonSpecies.All)
        {
            DragonMeshes.Get(sp, DragonForm.Young);
            DragonMeshes.Get(sp, DragonForm.Grown);
            yield return 0.2f + 0.8f * ++i / DragonSpecies.All.Length;
        }
    }

    public static void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        SceneKit.Air(ctx, Air.Stage);

        var cam = SceneKit.MainCamera(ctx, new Vector3(0, 4, -9), new Vector3(0, 0.6f, 0), 45f);
        SceneKit.Sun(ctx, new Vector3(48, -35, 0));
        SceneKit.Renderer(ctx.Create("Ground"), StageArt.Ground, Color.White);
        SceneKit.Renderer(ctx.Create("Stage"), StageArt.Stage, Color.White);

        var dragons = new List<SceneObject>();
        for (int s = 0; s < DragonSpecies.All.Length; s++)
        {
            var sp = DragonSpecies.All[s];
            foreach (var form in new[] { DragonForm.Young, DragonForm.Grown })
            {
                var pedestal = ctx.Create(sp.Name + " " + form + " pedestal");
                // The rows are staggered so that every grown dragon shows between the young ones.
                float x = (s - 2) * Spacing + (form == DragonForm.Young ? -Stagger : Stagger);
                pedestal.Position = new Vector3(x, StageTop, form == DragonForm.Young ? YoungZ : GrownZ);
                SceneKit.Renderer(pedestal, StageArt.Pedestal, Color.Lerp(sp.Skin, Color.White, 0.35f));
                pedestal.AddComponent<Turntable>();
                var dragon = engine.Resources.Instantiate(DragonTemplates.PathOf(sp.Id, form), pedestal)!;
                dragon.LocalPosition = new Vector3(0, 0.06f, 0);
                dragon.LocalAngles = new Vector3(0, 180, 0);
                var driver = dragon.AddComponent<ShowDriver>();
                // Each species greets the camera with its actions when the camera comes to it.
                driver.Clock = ShowDriver.ActionsStart - (Director.Overview + Director.CloseUp * s) + (form == DragonForm.Grown ? -0.3f : 0f);
                var c = dragon.GetComponent<DragonController>()!;
                c.UseMainCamera = false;
                c.FlySpeed = 1.1f;
                c.HoverHeight = 0.6f;
                c.MaxFlyHeight = 1.0f;
                dragons.Add(dragon);
            }
        }

        var canvas = SceneKit.Canvas(ctx);
        var caption = UiFactory.Label(canvas.Object, "Caption", "", new LabelOptions { Y = -340, Color = Color.White, Width = 460, Bold = true, Outline = Palette.Ink.WithAlpha(0.6f) });
        var director = cam.Object.AddComponent<Director>();
        director.Caption = caption;
    }

    /// <summary>Turns a pedestal slowly to and fro, so each dragon shows its sides and still faces the camera most of the time.</summary>
    private sealed class Turntable : Component
    {
        private float _t;

        protected override void OnFrame()
        {
            _t += Time.DeltaTime;
            Object.LocalAngles = new Vector3(0, 50f * MathF.Sin(_t * 0.35f), 0);
        }
    }

    /// <summary>Takes a dragon through its repertoire, one step after another, over and over.</summary>
    private sealed class ShowDriver : Component
    {
        public float Clock;
        private DragonController? _c;
        private int _step = -1;
        private Vector3 _home;

        private static readonly float[] Lengths = { 4f, 2.05f, 0.8f, 4.7f, 2.6f, 2.3f, 2.3f, 2.3f, 1.6f, 1.9f, 1.4f, 2.2f, 1.0f };
        private static readonly float Cycle = Lengths.Sum();
        /// <summary>When the actions begin within the cycle.</summary>
        public static readonly float ActionsStart = Lengths.Take(5).Sum();
        private Quaternion _homeTurn;

        protected override void OnFirstFrame()
        {
            _c = GetComponent<DragonController>();
            _home = Object.LocalPosition;
            _homeTurn = Object.LocalRotation;
            Clock = (Clock % Cycle + Cycle) % Cycle;
        }

        protected override void OnFrame()
        {
            if (_c is not { } c) return;
            Clock += Time.DeltaTime;
            float t = Clock % Cycle;
            int step = 0;
            while (t >= Lengths[step]) { t -= Lengths[step]; step++; }
            bool entered = step != _step;
            _step = step;
            c.Horizontal = c.Vertical = 0f;
            c.Attack1 = false;
            if (step == 0 || step >= 5)
            {
                // Standing still: drift back to the middle of the pedestal, facing the front.
                float k = MathF.Min(1f, Time.DeltaTime * 2.5f);
                Object.LocalPosition = Vector3.Lerp(Object.LocalPosition, _home, k) with { Y = Object.LocalPosition.Y };
                Object.LocalRotation = Quaternion.Slerp(Object.LocalRotation, _homeTurn, k);
            }
            switch (step)
            {
                case 0: c.Fly = false; break;
                case 1: c.Speed1 = true; c.Vertical = 0.7f; c.Horizontal = 0.8f; break; // a walk round a small circle
                case 3: // take off, hover, fly a circle
                    c.Jump = t < 0.2f;
                    c.Fly = t >= 0.2f;
                    if (t > 1.5f && t < 4.58f) { c.Vertical = 0.7f; c.Horizontal = 0.9f; }
                    break;
                case 4: c.Fly = false; c.Jump = false; break;
                case 5: if (entered) { c.FireActionTrigger(); c.IDAction = DragonActions.Happy; } break;
                case 6: if (entered) { c.FireActionTrigger(); c.IDAction = DragonActions.Angry; } break;
                case 7: if (entered) { c.FireActionTrigger(); c.IDAction = DragonActions.Confused; } break;
                case 8: if (entered) { c.IDInt = DragonBodyParts.Head; c.Attack2 = true; } break;
                case 9: if (entered) { c.IDInt = t < 1 ? DragonBodyParts.RightHand : DragonBodyParts.LeftHand; c.Attack2 = true; } break;
                case 10: if (entered) { c.IDInt = DragonBodyParts.Tail; c.Attack2 = true; } break;
                case 11: c.Attack1 = true; break;
                case 12: if (entered) { c.IDInt = DragonBodyParts.None; c.Attack2 = true; } break;
            }
        }
    }

    /// <summary>Moves the camera from the whole stage to each species in turn, and says what is shown.</summary>
    private sealed class Director : Component
    {
        public Label? Caption;
        private float _clock;
        private Vector3 _pos, _look;
        private bool _placed;

        public const float Overview = 7f, CloseUp = 5f;

        // Made once: a caption built anew each frame would be garbage each frame and a new text to lay out.
        private static readonly string[] CloseUpCaptions = DragonSpecies.All.Select(sp => sp.Name + " · " + sp.Element).ToArray();

        protected override void OnFrame()
        {
            _clock += Time.DeltaTime;
            float loop = Overview + CloseUp * DragonSpecies.All.Length;
            float t = _clock % loop;
            Vector3 pos, look;
            string caption;
            float aspect = Engine.Screen.Height > 0 ? Engine.Screen.Width / (float)Engine.Screen.Height : 0.6f;
            if (t < Overview)
            {
                // Far enough back that the whole row fits the window's width.
                float halfH = MathF.Tan(22.5f * MathUtil.Deg2Rad);
                float dist = MathF.Max(6f, (2.5f * Spacing + 0.9f) / (halfH * aspect) * 0.95f);
                pos = new Vector3(0, dist * 0.42f + 0.6f, -dist * 0.93f);
                look = new Vector3(0, 0.55f, 0.3f);
                caption = "Five dragons, young and grown";
            }
            else
            {
                int s = (int)((t - Overview) / CloseUp);
                var sp = DragonSpecies.All[s];
                float x = (s - 2) * Spacing;
                float dist = MathF.Max(3.4f, 1.7f / (MathF.Tan(22.5f * MathUtil.Deg2Rad) * aspect));
                pos = new Vector3(x, 1.0f + dist * 0.2f, -dist);
                look = new Vector3(x, 0.75f, 0.1f);
                caption = CloseUpCaptions[s];
            }
            if (!_placed) { _pos = pos; _look = look; _placed = true; }
            float k = MathF.Min(1f, Time.DeltaTime * 3f);
            _pos = Vector3.Lerp(_pos, pos, k);
            _look = Vector3.Lerp(_look, look, k);
            Object.Position = _pos;
            Object.LookAt(_look);
            if (Caption is not null) Caption.Text = caption;
        }
    }
}
