using System.Globalization;
using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Animation;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Collection;

/// <summary>
/// The panel of one caught dragon: its model turning on a stand, name, energy, type, size, catch date and
/// what a power-up would cost beside what the player has. From here the player restores the dragon's
/// energy with candy, asks for a power-up, releases it from the list, marks it as the companion, or
/// leaves. Only restoring energy changes saved data.
/// </summary>
public class UIVezizivInfoPanelController : Component
{
    // ----- set up by the scene --------------------------------------------------------------------

    /// <summary>The dragon's level and combat power, under its name.</summary>
    public Label? LevelAndPower;
    public Label? vezizivName, currentHP, totalHP, Type, Weight, Height, CatchDate, catalyst, beans, user_catalyst, user_beans;
    public ProgressBar? HPProgress;
    public Button? powerUpButton;
    public SceneObject? ConfirmPowerUp, ConfirmFreed;
    /// <summary>Where the model stands; the model becomes its child.</summary>
    public SceneObject? VezizivSpawnPos;
    /// <summary>One model template a species, by species id.</summary>
    public string[] vezizivs = Array.Empty<string>();
    /// <summary>The companion switch; a panel may have none.</summary>
    public ToggleScripte? userTakeToggle;

    // ----- its own --------------------------------------------------------------------------------

    /// <summary>The panel's resting height, where it waits out of sight.</summary>
    public float defaultYPos;
    public VezizivInfo? mVezizivInfo;
    public int vezizivid;
    public SceneObject? vezizivObj;
    public Animator? animator;
    /// <summary>A sleeping dragon lies turned a little aside.</summary>
    public Vector3 rotateTemp = new(0f, -40f, 0f);
    public vezizivData? vezizivdata;
    /// <summary>The dragon's icon in the collection list, for a release.</summary>
    public SceneObject? iconTrans;
    /// <summary>The object whose grid holds the icons.</summary>
    public SceneObject? uiGrid;

    protected override void OnFirstFrame() => defaultYPos = Object.Position.Y;

    protected override void OnDisabled() => DestroyModel();

    // ----- filling the panel ----------------------------------------------------------------------

    /// <summary>Shows a saved dragon; its record is kept for restoring energy.</summary>
    public void InitVezizivInfoUI(vezizivData record)
    {
        vezizivdata = record;
        var info = new VezizivInfo(record.id, record.name, record.gender, record.HP, record.close, record.Type, record.CP,
            record.Weight, record.Height, record.catalyst, record.beans, record.evolve, record.CatchTime, record.Level, record.UID);
        InitVezizivInfoUI(info);
    }

    public void InitVezizivInfoUI(VezizivInfo vezizivinfo)
    {
        mVezizivInfo = vezizivinfo;
        vezizivid = vezizivinfo.ID;

        // A panel shows one dragon: a model left from an earlier one goes first.
        DestroyModel();
        if (VezizivSpawnPos is not null && vezizivid >= 0 && vezizivid < vezizivs.Length)
        {
            vezizivObj = Engine.Resources.Instantiate(vezizivs[vezizivid], VezizivSpawnPos);
            if (vezizivObj is not null)
            {
                vezizivObj.Position = VezizivSpawnPos.Position;
                vezizivObj.Rotation = Quaternion.Identity;
                int layer = VezizivSpawnPos.Layer;
                foreach (var o in vezizivObj.SelfAndDescendants()) o.Layer = layer;
                animator = vezizivObj.GetComponentInChildren<Animator>();
            }
        }

        var user = GameDataManager.Of(Engine)!.getUser();
        SetText(vezizivName, vezizivinfo.Name ?? "");
        SetText(currentHP, Number(vezizivinfo.Close));
        SetText(totalHP, Number(vezizivinfo.Hp));
        SetBar(Fraction(vezizivinfo.Close, vezizivinfo.Hp));
        if (BarValue(vezizivinfo.Close, vezizivinfo.Hp) <= 0.5f) Sleep();
        else WakeUp();

        SetText(Type, vezizivinfo.Type ?? "");
        SetText(LevelAndPower, LevelAndPowerText(vezizivinfo.VezizivLevel, vezizivinfo.Cp));
        SetText(Weight, WeightText(vezizivinfo.Weight));
        SetText(Height, HeightText(vezizivinfo.Height));
        SetText(CatchDate, vezizivinfo.CatchDate ?? "");
        SetText(catalyst, Number(vezizivinfo.Catalyst));
        SetText(user_catalyst, Number(user.User_catalyst));

        // The button follows the dragon shown: one that cannot be paid for now may be affordable for the next.
        if (powerUpButton is not null) powerUpButton.Interactable = CanPay(user, vezizivinfo);

        if (userTakeToggle is not null)
        {
            bool companion = !string.IsNullOrEmpty(user.UserTakeVeziziv) && user.UserTakeVeziziv == vezizivinfo.UniqueID;
            userTakeToggle.ClickToggleButton(companion ? ToggleStates.ON : ToggleStates.OFF);
        }
    }

    // ----- the buttons ----------------------------------------------------------------------------

    /// <summary>Two candies are needed and one is spent: 20 more energy, never above the dragon's hit points.</summary>
    public void restoreEnergy()
    {
        var data = GameDataManager.Of(Engine);
        if (data is null || vezizivdata is null) return;
        var user = data.getUser();
        if (user.User_close_candy < 2) return;
        if (BarValue(vezizivdata.close, vezizivdata.HP) >= 1f) return;

        vezizivdata.close = Math.Min(vezizivdata.close + 20, vezizivdata.HP);
        data.AddStock(Item.Candy, -1, vezizivdata);

        SetBar(Fraction(vezizivdata.close, vezizivdata.HP));
        SetText(currentHP, Number(vezizivdata.close));
        // Rested above half, the dragon wakes.
        if (BarValue(vezizivdata.close, vezizivdata.HP) > 0.5f) WakeUp();
    }

    public void PowerUp()
    {
        var user = GameDataManager.Of(Engine)?.getUser();
        if (mVezizivInfo is null || user is null || user.User_catalyst < mVezizivInfo.Catalyst) return;
        if (user.User_evolve >= mVezizivInfo.Beans) ConfirmPowerUp?.SetOn(true);
    }

    /// <summary>Closes the confirmation and lets the icons know; no stock is spent and the dragon stays as it is.</summary>
    public void confirmPowerUp()
    {
        var user = GameDataManager.Of(Engine)?.getUser();
        if (mVezizivInfo is null || user is null) return;
        if (user.User_catalyst < mVezizivInfo.Catalyst || user.User_evolve < mVezizivInfo.Beans) return;
        ConfirmPowerUp?.SetOn(false);
        RaiseUpdateIconInfo();
    }

    internal void RaiseUpdateIconInfo() => GameSession.Of(Engine).RaiseUpdateIconInfo();

    public void cancelPowerUp() => ConfirmPowerUp?.SetOn(false);

    public void RemoveVeziziv() => ConfirmFreed?.SetOn(true);

    /// <summary>
    /// Lets the dragon go: its icon leaves the list, and it leaves the saved game too, so it does not come
    /// back when the list opens again or the game starts again. Its nest is free and the next dragon of its
    /// kind caught counts as new; a companion let go is no longer the companion.
    /// </summary>
    public void yesConfirmFreed()
    {
        ConfirmFreed?.SetOn(false);
        Release();
        var grid = uiGrid?.GetComponent<Grid>();
        if (iconTrans is not null)
        {
            // Out of the layout now; the object itself goes at the end of the frame.
            iconTrans.SetOn(false);
            Engine.Destroy(iconTrans);
        }
        grid?.Reposition();
        closePanel();
    }

    private void Release()
    {
        var data = GameDataManager.Of(Engine);
        if (data is null) return;
        var record = vezizivdata ?? (mVezizivInfo is not null ? data.SpeciesRecord(mVezizivInfo.ID) : null);
        if (record is null) return;
        var nest = data.Store.Make<NestData>(SchemaKeys.NestData, "NestData" + (record.id + 1).ToString(CultureInfo.InvariantCulture));
        var user = data.getUser();
        if (!string.IsNullOrEmpty(record.UID) && user.UserTakeVeziziv == record.UID)
        {
            user.UserTakeVeziziv = "";
            data.Store.UpdateItem(user);
        }
        record.CatchTime = "";
        record.UID = "";
        nest.HaveDragon = false;
        data.Store.UpdateItem(record);
        data.Store.UpdateItem(nest);
        data.Store.Save(); // the record and its nest in one save
    }

    public void noConfirmFreed() => ConfirmFreed?.SetOn(false);

    public void closePanel()
    {
        iconTrans = null;
        uiGrid = null;
        var p = Object.Position;
        Object.TweenMove(new Vector3(p.X, defaultYPos, p.Z), 0.2f);
        DestroyModel();
    }

    public void BackToMapScene()
    {
        DestroyModel();
        Engine.Scenes.LoadScene(SceneNames.Map);
    }

    /// <summary>Flips the companion switch; nothing is saved.</summary>
    public void toggleUserTake() => userTakeToggle?.ClickToggleButton();

    public System.Collections.IEnumerator PlayPowerUpAnimation()
    {
        yield return Wait.Seconds(1f);
    }

    // ----- helpers --------------------------------------------------------------------------------

    /// <summary>A weight as a player reads it: to a tenth of a kilogram, with its unit (30.1 kg).</summary>
    public static string WeightText(float kg) => Round(kg, 1).ToString("0.0", CultureInfo.InvariantCulture) + " kg";

    /// <summary>A height as a player reads it: to a centimetre, with its unit (1.48 m).</summary>
    public static string HeightText(float m) => Round(m, 2).ToString("0.00", CultureInfo.InvariantCulture) + " m";

    public static string LevelAndPowerText(int level, int cp) =>
        "Level " + level.ToString(CultureInfo.InvariantCulture) + " \u00b7 CP " + cp.ToString(CultureInfo.InvariantCulture);

    // Halves away from zero, as people round, and no "-0.0" for a tiny negative.
    private static double Round(float v, int digits)
    {
        double r = Math.Round((double)v, digits, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r;
    }

    /// <summary>Whether the player's catalyst and evolve stocks cover the dragon's power-up.</summary>
    public static bool CanPay(User user, VezizivInfo info) => user.User_catalyst >= info.Catalyst && user.User_evolve >= info.Beans;

    private void DestroyModel()
    {
        if (vezizivObj is not null) Engine.Destroy(vezizivObj);
        vezizivObj = null;
        animator = null;
    }

    /// <summary>The dragon lies down turned a little aside.</summary>
    private void Sleep()
    {
        if (vezizivObj is null || animator is null) return;
        vezizivObj.LocalAngles = rotateTemp;
        animator.SetTrigger(DragonAnimations.SleepTrigger);
    }

    private void WakeUp()
    {
        if (vezizivObj is null || animator is null) return;
        vezizivObj.LocalRotation = Quaternion.Identity;
        animator.SetTrigger(DragonAnimations.IdleTrigger);
    }

    /// <summary>What the energy bar shows (or would show, on a panel without one).</summary>
    private float BarValue(int close, int hp) => HPProgress?.Value ?? Fraction(close, hp);

    private void SetBar(float value)
    {
        if (HPProgress is not null) HPProgress.Value = value;
    }

    /// <summary>Energy over hit points; a dragon without hit points shows an empty bar.</summary>
    private static float Fraction(int close, int hp) => hp > 0 ? close / (float)hp : 0f;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
