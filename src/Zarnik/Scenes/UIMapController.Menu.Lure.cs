using System.Collections;
using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>The lure: it calls a wild dragon up beside the player, with two messages and its effects, over 5.2 seconds.</summary>
public partial class UIMapController
{
    /// <summary>Shown when no lure is left, with the offer of a video for more.</summary>
    public SceneObject? Panel_NoLure;
    public Label? LureCountLabel;
    /// <summary>The template of the glow set down near the player while the lure works.</summary>
    public string? LureEffect;
    /// <summary>The two messages, one after the other.</summary>
    public Widget? LureLabel, LureLabel2;
    /// <summary>The template of the burst where the lured dragon will appear.</summary>
    public string? SpawnEffect;
    /// <summary>The lure's glow while it works.</summary>
    public SceneObject? LureObj;

    /// <summary>
    /// Metres of the map for one unit of the lure's offsets (2 to 5 along x and z): the map's dragons stand
    /// twelve times life size under a camera some 120 m away, so a lured one lands 7 to 17.5 m off on each
    /// axis, beside the figure and in view, not inside it.
    /// </summary>
    public float LureScale = 3.5f;

    /// <summary>The dragon the last lure called up, for the scene and tests.</summary>
    public SceneObject? LuredVeziziv { get; private set; }

    public void UseLureClick()
    {
        PlayAudio(ConfrimButtonEFX);
        if (userData is null) return;
        if (userData.LureCount <= 0) Panel_NoLure?.SetOn(true);
        else UseLureStart();
    }

    public void UseLureStart()
    {
        closeButtonClickNoSound();
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null || userData is null) return;
        if (gdm.IsUseLure)
        {
            PlayAudio(ConfrimButtonEFX);
            return;
        }
        if (!gdm.Spend(Item.Lures))
        {
            closeButtonClickNoSound();
            return;
        }
        gdm.IsUseLure = true;

        var off = SetRange(2f, 5f) * LureScale;
        var at = (Player?.Position ?? Vector3.Zero) + new Vector3(off.X, 0f, off.Y);
        LureObj = Place(LureEffect, at, worldMap?.Object);
        if (LureLabel is not null)
        {
            LureLabel.Object.SetOn(true);
            LureLabel.Alpha = 0f;
            LureLabel.TweenAlpha(1f, 0.6f);
        }
        StartSequence(LureSequence());
    }

    private IEnumerator LureSequence()
    {
        yield return Wait.Seconds(1.2f);
        LureLabel?.TweenAlpha(0f, 0.2f);
        yield return Wait.Seconds(2f);
        LureLabel?.Object.SetOn(false);
        if (LureLabel2 is not null)
        {
            LureLabel2.Object.SetOn(true);
            LureLabel2.Alpha = 0f;
            LureLabel2.TweenAlpha(1f, 0.2f);
        }
        DestroyLure();
        ShowSpawnEffect();
        yield return Wait.Seconds(2.2f);
        LureLabel2?.TweenAlpha(0f, 0.5f);
        yield return Wait.Seconds(2.3f);
        LureLabel2?.Object.SetOn(false);
    }

    public void ShowSpawnEffect()
    {
        var off = SetRange(2f, 5f) * LureScale;
        var player = Player?.Position ?? Vector3.Zero;
        var point = player + new Vector3(off.X, 0f, off.Y);
        // on open ground near there, not inside a house, and not on the figure
        if (spawner?.OpenSpotNear(point, 8f, player, 9f) is { } open) point = open;
        var effect = Place(SpawnEffect, point, worldMap?.Object);
        StartSequence(CreatureSequence(point, effect));
    }

    private IEnumerator CreatureSequence(Vector3 point, SceneObject? effect)
    {
        yield return Wait.Seconds(2f);
        DestroyLure();
        if (GameDataManager.Of(Engine) is { } gdm) gdm.IsUseLure = false;
        if (effect is not null) Engine.Destroy(effect);
        if (spawner is null || spawner.Animals.Length == 0 || userData is null) yield break;
        int id = Engine.Services.Random.Range(0, spawner.Animals.Length);
        var record = new VezizivInfo(GameDataManager.Of(Engine)!, id, userData.User_level);
        LuredVeziziv = spawner.Create(id, point, worldMap?.Object, record);
    }

    /// <summary>
    /// A random offset whose two parts each lie between <paramref name="minNumber"/> and
    /// <paramref name="maxNumber"/> from zero, in a quadrant picked at random; x first, then z.
    /// </summary>
    public Vector2 SetRange(float minNumber, float maxNumber)
    {
        var r = Engine.Services.Random;
        int quadrant = r.Range(0, 4);
        float a = r.Range(minNumber, maxNumber), b = r.Range(minNumber, maxNumber);
        return quadrant switch
        {
            0 => new Vector2(-a, -b),
            1 => new Vector2(a, b),
            2 => new Vector2(-a, b),
            _ => new Vector2(a, -b),
        };
    }

    private void DestroyLure()
    {
        if (LureObj is { IsDestroyed: false }) Engine.Destroy(LureObj);
        LureObj = null;
    }

    private SceneObject? Place(string? template, Vector3 at, SceneObject? parent)
    {
        if (template is null) return null;
        var o = Engine.Resources.Instantiate(template, parent);
        if (o is null) return null;
        o.Position = at;
        o.Rotation = Quaternion.Identity;
        return o;
    }
}
