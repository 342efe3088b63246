using System.Globalization;
using Zarnik.Game;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>Magic boots: three minutes of walking the map with the stick, the clock counting down, and the jump back at the end.</summary>
public partial class UIMapController
{
    public Label? MagicBootsNumberLabel;
    /// <summary>The boots button's name, shown while the boots are off.</summary>
    public Label? MagicBootsNameLabel;
    /// <summary>The boots clock, shown while they are on.</summary>
    public Label? MagicBootsTimeLabel;
    /// <summary>Shown when no boots are left, with the offer of a video for more.</summary>
    public SceneObject? Panel_NoWalk;
    public AudioClip? SpawnPlayer;

    /// <summary>The effect where the player stands when boots start.</summary>
    public const string BootsEffect = WildTemplates.SpawnEffect;

    public void UseMagicBootsClick()
    {
        PlayAudio(ConfrimButtonEFX);
        if (userData is null) return;
        if (userData.BootsCount <= 0) Panel_NoWalk?.SetOn(true);
        else UseMagicBoots();
    }

    public void UseMagicBoots()
    {
        PlayAudio(ConfrimButtonEFX);
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null || userData is null || gdm.IsUseMagicBoots) return;
        if (userData.BootsCount <= 0)
        {
            closeButtonClickNoSound();
            return;
        }
        gdm.IsUseMagicBoots = true;
        gdm.AddStock(Item.Boots, -1);
        CameraSet?.ResetView();
        Input.Devices.EnableOnScreenControls(true);
        ShowClock(true);
        gdm.MagicBootsTime = gdm.MagicBootsExistTime;
        SetMagicTime();
        CallEvery(SetMagicTime, 1f, 1f);
        PlayAudio(SpawnPlayer);
        if (playercontrol is not null)
        {
            var effect = Place(BootsEffect, playercontrol.GetStartPos(), null);
            if (effect is not null) CallAfter(() => Engine.Destroy(effect), 3f);
            playercontrol.StartMagicBoots(false);
            playercontrol.SetPosition();
        }
    }

    /// <summary>One second of the boots gone; the clock shows what is left as minutes and seconds.</summary>
    public void SetMagicTime()
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null) return;
        gdm.MagicBootsTime -= 1;
        if (gdm.MagicBootsTime <= 0)
        {
            gdm.MagicBootsTime = 0;
            if (MagicBootsTimeLabel is not null) MagicBootsTimeLabel.Text = "00:00";
            CancelCall(SetMagicTime);
            StopMagicBoots();
        }
        if (MagicBootsTimeLabel is not null) MagicBootsTimeLabel.Text = ClockText(gdm.MagicBootsTime);
    }

    /// <summary>"03:00" for 180 seconds, "00:09" for nine.</summary>
    public static string ClockText(int seconds) =>
        seconds >= 0 && seconds < ClockTexts.Length ? ClockTexts[seconds] : MakeClockText(seconds);

    // The clock's texts for the first ten minutes, made once, so a tick of the clock makes no new string.
    private static readonly string[] ClockTexts = Enumerable.Range(0, 600).Select(MakeClockText).ToArray();

    private static string MakeClockText(int seconds)
    {
        int m = seconds / 60, s = seconds % 60;
        return "0" + m.ToString(CultureInfo.InvariantCulture) + ":" + (s <= 9 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The boots ran out: the player jumps back to where the clone stands.</summary>
    public void StopMagicBoots()
    {
        if (playercontrol is not null)
        {
            locationManager?.StopMagicBoots(playercontrol.GetPlayerPos());
            playercontrol.StopMagicBoots();
        }
        if (GameDataManager.Of(Engine) is { } gdm) gdm.IsUseMagicBoots = false;
        Input.Devices.EnableOnScreenControls(false);
        ShowClock(false);
    }

    /// <summary>Boots that were running when the map was left go on: the clock at once, the clone a second later.</summary>
    partial void CheckMagicBoots()
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null || !gdm.IsUseMagicBoots) return;
        if (gdm.MagicBootsTime <= 0)
        {
            gdm.IsUseMagicBoots = false;
            return;
        }
        if (playercontrol is not null && playercontrol.ClonePlayer is not null) return;
        ShowClock(true);
        SetMagicTime();
        CallEvery(SetMagicTime, 1f, 1f);
        CallAfter(DelayMagicBoots, 1f);
    }

    public void DelayMagicBoots()
    {
        Input.Devices.EnableOnScreenControls(true);
        playercontrol?.StartMagicBoots(true);
    }

    private void ShowClock(bool on)
    {
        MagicBootsNameLabel?.Object.SetOn(!on);
        MagicBootsTimeLabel?.Object.SetOn(on);
    }
}
