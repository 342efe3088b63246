using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Game;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>
/// One nest of the home island. When the home scene wakes it (its species has been caught) it places
/// the dragon, sized and decorated by level; a tap on it brings the camera over and opens the pet panel.
/// </summary>
public sealed class DragonNest : Component
{
    public MainSceneManager? mainManager;
    public int CurrentID;
    public bool IsHaveDragon;
    public string DragonKey = "";
    public NestType currentType;
    public SceneObject? cameraTarget, cameraLookAt, cameraPosition;
    /// <summary>Template paths: [0] the young form (levels 1–5), [1] the grown form.</summary>
    public string[] Dragons = new string[2];
    public SceneObject?[] ObjectsSet = new SceneObject?[3];
    public SceneObject?[] Particles = new SceneObject?[2];

    private DragoInput? AnimatorInput;
    private vezizivData? DragonData;
    private DragoLevelBody? LevelBody;
    private Vector3 Position;

    /// <summary>The placed dragon, once there is one.</summary>
    public SceneObject? PlacedDragon { get; private set; }
    public vezizivData? Data => DragonData;
    public DragoInput? DragonInput => AnimatorInput;

    protected override void OnFirstFrame()
    {
        mainManager ??= Engine.FindFirst<MainSceneManager>();
        var gdm = GameDataManager.Of(Engine)!;
        DragonData = gdm.Store.Make<vezizivData>(SchemaKeys.vezizivData, DragonKey);
        // The form is chosen once, here: a dragon that grows up by feeding keeps its young form until the next visit home.
        int form = NestDragon.FormOf(DragonData.Level) == DragonForm.Young ? 0 : 1;
        // Turned half round from the nest's own heading: the home scene turns its nests to face the camera rig.
        var instance = NestDragon.Place(Engine, Dragons[form], DragonData.Level, Object.Position, Object.Rotation * MathUtil.FromEuler(0, 180, 0));
        SetLevelBox();
        if (instance is null) return; // logged by the resources
        PlacedDragon = instance;
        AnimatorInput = instance.GetComponent<DragoInput>();
        if (AnimatorInput is not null) AnimatorInput.Enabled = true;
        LevelBody = instance.GetComponent<DragoLevelBody>();
        SetLevelBody(DragonData.Level, false);
        IsHaveDragon = true;
    }

    public void OnClickDown() => Position = new Vector3(Input.PointerPosition, 0);

    public void OnClickUp()
    {
        if (Input.TouchCount == 2) return;
        var common = CommonData.Of(Engine);
        if (common.IsFollowState || common.IsSelectNest || Engine.Ui.IsPointerOverWidget()) return;
        var p = Input.PointerPosition;
        if (Position.Y - p.Y < -3 || Position.X - p.X < -3 || Position.X - p.X > 3 || Position.Y - p.Y > 3) return;
        Visit();
    }

    /// <summary>Whether a visit can start now: a dragon at home and no visit under way.</summary>
    public bool CanVisit => IsHaveDragon && DragonData is not null && CommonData.Of(Engine) is { IsFollowState: false, IsSelectNest: false };

    /// <summary>Goes to the nest's dragon: the camera follows it and its panel opens (a tap, or the keys' focus).</summary>
    public void Visit()
    {
        var common = CommonData.Of(Engine);
        if (common.IsFollowState || common.IsSelectNest) return;
        var manager = mainManager;
        if (manager is null || DragonData is null) return;
        CommonData.Of(Engine).IsFollowState = true;
        manager.currentNest = CurrentID;
        manager.TargetToPet(DragonData);
        FitFraming(DragonData.Level);
        manager.control?.InitFollowChange(cameraTarget!, cameraLookAt!, cameraPosition!);
        if (IsHaveDragon) AnimatorInput?.EnterNest();
        manager.currentNest = CurrentID;
        CommonData.Of(Engine).CurrentNest = CurrentID;
    }

    public void SetLevelBody(int Level, bool up)
    {
        LevelBody?.SetBody(Level, up);
        SetLevelBox();
        FitFraming(Level);
    }

    /// <summary>
    /// Fits this nest's camera framing to its dragon, as it stands now, at the size of that level (where it
    /// grows to, when it is growing).
    /// </summary>
    private void FitFraming(int level)
    {
        var dragon = PlacedDragon;
        var cam = mainManager?.control;
        if (dragon is null || cameraTarget is null || cam?.cameraObject is null) return;
        VisitFraming.Fit(cameraTarget, dragon, VisitFraming.UnitCorners(dragon), DragoLevelBody.ScaleOf(level), cam.follow, cam.cameraObject.FieldOfView, cam.cameraObject.Aspect);
        _framedAt = cameraTarget.Position;
        _framedDragonY = dragon.Position.Y;
        _framed = true;
    }

    private Vector3 _framedAt;
    private float _framedDragonY;
    private bool _framed;

    /// <summary>
    /// The framing rises and sinks with the dragon: one sent up by a swipe hovers in the middle of the view,
    /// its head under the top edge, and the camera comes down with it when it lands.
    /// </summary>
    protected override void OnFrame()
    {
        if (!_framed || PlacedDragon is null || cameraTarget is null) return;
        var want = _framedAt + new Vector3(0f, PlacedDragon.Position.Y - _framedDragonY, 0f);
        if (cameraTarget.Position != want) cameraTarget.Position = want;
    }

    /// <summary>Switches decorations and effects on by level; never off, so a level-up keeps what came before.</summary>
    public void SetLevelBox()
    {
        if (DragonData is null) return;
        int level = DragonData.Level;
        if (level > 30) return;
        int objects = level <= 15 ? (level <= 10 ? 1 : 2) : 3;
        int particles = level <= 5 ? 0 : level <= 20 ? 1 : 2;
        for (int i = 0; i < objects && i < ObjectsSet.Length; i++) ObjectsSet[i]?.SetOn(true);
        for (int i = 0; i < particles && i < Particles.Length; i++) Particles[i]?.SetOn(true);
    }

    public void ExitNest()
    {
        if (IsHaveDragon) AnimatorInput?.ExitNest();
    }

    protected override void OnTriggerEntered(Collider other) => Touch(other, true);
    protected override void OnTriggerStayed(Collider other) => Touch(other, true);
    protected override void OnTriggerLeft(Collider other) => Touch(other, false);

    private void Touch(Collider other, bool inside)
    {
        if (CommonData.Of(Engine).IsSelectNest && other.Object.Tag == "Nest" && mainManager is not null)
            mainManager.TriggerNest = inside;
    }
}
