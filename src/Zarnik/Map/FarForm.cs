using System.Numerics;
using Zarnik.Art.Map;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// A map dragon seen from afar shows its picture on a card in place of its shapes: two triangles instead of a
/// few hundred, the cell of the side it is seen from, the card turned to the eye and standing a little in
/// front of the dragon (so no ground cuts its feet), breathing as the body does. Near the camera the shapes
/// come back. A dragon that turns to look at the player shows the side the eye then sees.
/// </summary>
internal sealed class FarForm : Component
{
    /// <summary>Nearer to the camera than this, a dragon keeps its shapes: its card would show its pixels.</summary>
    public const float NearDistance = 70f;

    public SceneObject? Body;
    public IReadOnlyList<SceneObject> Wholes = Array.Empty<SceneObject>();
    public SceneObject? Card;
    public Task<WildCards.Cards>? Cards;

    /// <summary>Whether the card shows now.</summary>
    public bool ShowsCard { get; private set; }

    private MeshRenderer? _card;

    protected override void OnAfterFrame()
    {
        if (Body is null || Card is null || Cards is null) return;
        var cam = Camera.Main(Engine);
        var cards = Cards.IsCompletedSuccessfully ? Cards.Result : null;
        var toEye = cam is null ? Vector3.Zero : cam.Object.Position - Object.Position;
        float distance = toEye.Length();
        bool far = cards is not null && distance > NearDistance;
        if (far != ShowsCard)
        {
            ShowsCard = far;
            for (int i = 0; i < Wholes.Count; i++) Wholes[i].SetOn(!far);
            Card.SetOn(far);
        }
        if (!far) return;

        _card ??= Card.GetComponent<MeshRenderer>();
        if (_card is null) return;
        var (azimuth, pitch) = WildCards.CellFor(Vector3.Transform(toEye, Quaternion.Inverse(Body.Rotation)));
        _card.Mesh = cards!.Card(azimuth, pitch);
        _card.Material = cards.Material;
        // In front of the dragon along the line of sight, made smaller by as much as it came nearer, so that it
        // covers on the screen what the dragon would.
        var scale = Body.LocalScale;
        float ahead = MathF.Min(cards.Radius * scale.X, distance * 0.5f);
        var way = toEye / distance;
        Card.Position = Object.Position + way * ahead;
        Card.LookAt(Card.Position - way);
        Card.LocalScale = scale * ((distance - ahead) / distance);
    }
}
