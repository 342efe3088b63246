using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Art.Map;
using Zarnik.Map;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Tests.Map;

/// <summary>A wild dragon far from the camera shows its picture on a card: which picture, where the card stands, and when the shapes come back.</summary>
public class FarFormTests
{
    private static WildCards.Cards CardsOf(SceneObject wild)
    {
        var task = wild.GetComponent<FarForm>()!.Cards!;
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the cards are painted on a worker within moments");
        return task.Result;
    }

    public static TheoryData<float, float, int, int> Sides => new()
    {
        // the way from the dragon to the eye (degrees round from behind the dragon, degrees up) => cell side, height row
        { 0f, 60f, 0, 1 },
        { 44f, 60f, 1, 1 },   // nearest side: 45
        { 90f, 40f, 2, 0 },
        { 181f, 80f, 4, 2 },
        { -45f, 20f, 7, 0 },  // round the other way: the last side; below the lowest row, the lowest
        { 340f, 66f, 0, 2 },  // past the last side, nearer the first again
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_cell_shown_is_the_side_and_height_nearest_the_eye(float round, float up, int azimuth, int pitch)
    {
        float a = round * MathF.PI / 180f, p = up * MathF.PI / 180f;
        var toEye = new Vector3(-MathF.Sin(a) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(a) * MathF.Cos(p)) * 90f;
        Assert.Equal((azimuth, pitch), WildCards.CellFor(toEye));
        // and the cell's own eye is chosen for itself
        Assert.Equal((azimuth, pitch), WildCards.CellFor(WildCards.EyeOf(azimuth, pitch)));
    }

    [Fact]
    public void Every_species_is_painted_from_every_side_each_side_a_picture_of_its_own()
    {
        using var game = new GameFixture();
        foreach (var sp in DragonSpecies.All)
        {
            var wild = game.Engine.Resources.Instantiate(WildTemplates.PathOf(sp.Id))!;
            var cards = CardsOf(wild);
            var picture = cards.Picture;
            Assert.True(cards.Material is { Cutout: true, Unlit: true } && cards.Material.Texture == picture);
            var seen = new HashSet<string>();
            for (int p = 0; p < WildCards.Pitches.Length; p++)
            for (int a = 0; a < WildCards.Azimuths; a++)
            {
                var (x0, y0) = WildCards.CellAt(sp.Id, a, p);
                Assert.True(x0 + WildCards.CellPixels <= picture.Width && y0 + WildCards.CellPixels <= picture.Height, $"species {sp.Id}: cell {a},{p} lies in the picture");
                int drawn = 0;
                var sum = Vector3.Zero;
                for (int y = 0; y < WildCards.CellPixels; y++)
                for (int x = 0; x < WildCards.CellPixels; x++)
                {
                    var c = picture.GetPixel(x0 + x, y0 + y);
                    if (c.A < 0.5f) continue;
                    drawn++;
                    sum += new Vector3(c.R, c.G, c.B);
                }
                // a dragon fills a good share of its cell, in its species' colours, and no two sides alike
                Assert.InRange(drawn, WildCards.CellPixels * WildCards.CellPixels / 10, WildCards.CellPixels * WildCards.CellPixels * 8 / 10);
                var outline = new System.Text.StringBuilder();
                for (int y = 0; y < WildCards.CellPixels; y += 4)
                for (int x = 0; x < WildCards.CellPixels; x += 4)
                    outline.Append(picture.GetPixel(x0 + x, y0 + y).A > 0.5f ? '#' : '.');
                var key = outline.ToString();
                Assert.True(seen.Add(key), $"species {sp.Id}: side {a} at height {p} shows the same outline as another");

                // the card frames its own cell only, round the dragon's feet
                var card = cards.Card(a, p);
                Assert.Equal(2, card.TriangleCount);
                Assert.All(card.UVs, uv =>
                {
                    Assert.InRange(uv.X * picture.Width, x0, x0 + WildCards.CellPixels);
                    Assert.InRange(uv.Y * picture.Height, y0, y0 + WildCards.CellPixels);
                });
                var box = card.Bounds;
                Assert.True(box.Min.X < 0 && box.Max.X > 0 && box.Min.Y < 0 && box.Max.Y > 0, $"card {a},{p}: {box}");
            }
            game.Engine.Destroy(wild);
        }
    }

    [Fact]
    public void Every_species_cards_come_from_one_picture_each_in_cells_of_its_own()
    {
        using var game = new GameFixture();
        var all = DragonSpecies.All.Select(sp => (sp, Cards: CardsOf(game.Engine.Resources.Instantiate(WildTemplates.PathOf(sp.Id))!))).ToList();
        // one material for every far card, so that they all go out in one draw
        Assert.Single(all.Select(c => c.Cards.Material).Distinct());
        var picture = WildCards.Atlas;
        var owner = new int[picture.Width * picture.Height];
        foreach (var (sp, cards) in all)
        for (int p = 0; p < WildCards.Pitches.Length; p++)
        for (int a = 0; a < WildCards.Azimuths; a++)
        {
            // what a card's corners reach of the picture (smooth sampling takes half a pixel round) belongs to its cell alone
            var uv = cards.Card(a, p).UVs;
            int x0 = (int)MathF.Floor(uv.Min(t => t.X) * picture.Width - 0.5f), x1 = (int)MathF.Ceiling(uv.Max(t => t.X) * picture.Width + 0.5f);
            int y0 = (int)MathF.Floor(uv.Min(t => t.Y) * picture.Height - 0.5f), y1 = (int)MathF.Ceiling(uv.Max(t => t.Y) * picture.Height + 0.5f);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= picture.Width && y1 <= picture.Height, $"species {sp.Id}, cell {a},{p} lies in the picture");
            int cell = 1 + (sp.Id * WildCards.Pitches.Length + p) * WildCards.Azimuths + a;
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int o = owner[y * picture.Width + x];
                Assert.True(o == 0 || o == cell, $"species {sp.Id}, cell {a},{p} reaches pixel {x},{y} of another cell ({o})");
                owner[y * picture.Width + x] = cell;
            }
        }
        // and each species' colours are its own: the mean colour of its cells differs from every other species'
        var means = all.Select(c =>
        {
            var sum = Vector3.Zero;
            int n = 0;
            for (int p = 0; p < WildCards.Pitches.Length; p++)
            for (int a = 0; a < WildCards.Azimuths; a++)
            {
                var (x0, y0) = WildCards.CellAt(c.sp.Id, a, p);
                for (int y = 0; y < WildCards.CellPixels; y += 2)
                for (int x = 0; x < WildCards.CellPixels; x += 2)
                    if (picture.GetPixel(x0 + x, y0 + y) is { A: > 0.5f } px) { sum += new Vector3(px.R, px.G, px.B); n++; }
            }
            return sum / n;
        }).ToList();
        for (int i = 0; i < means.Count; i++)
        for (int j = i + 1; j < means.Count; j++)
            Assert.True(Vector3.Distance(means[i], means[j]) > 0.05f, $"species {i} and {j} look alike in the picture: {means[i]} {means[j]}");
    }

    private static (SceneObject Wild, FarForm Far, SceneObject Eye) Scene(GameFixture game, float distance)
    {
        var eye = game.Engine.CreateObject("Eye");
        eye.Tag = "MainCamera";
        eye.AddComponent<Camera>();
        var wild = game.Engine.Resources.Instantiate(WildTemplates.PathOf(1))!;
        wild.Position = new Vector3(10, 0, 20);
        CardsOf(wild);
        Place(eye, wild, distance);
        return (wild, wild.GetComponent<FarForm>()!, eye);
    }

    /// <summary>The eye <paramref name="distance"/> from the dragon, behind it and up as the map's camera stands, looking at it.</summary>
    private static void Place(SceneObject eye, SceneObject wild, float distance)
    {
        eye.Position = wild.Position + Vector3.Normalize(new Vector3(0, 1.7f, -1f)) * distance;
        eye.LookAt(wild.Position);
    }

    [Fact]
    public void Far_from_the_camera_the_card_stands_for_the_shapes_and_near_it_the_shapes_come_back()
    {
        using var game = new GameFixture();
        var (wild, far, eye) = Scene(game, 120f);
        var body = wild.FindDeep("Dragon")!;
        var card = wild.FindDeep("Card")!;
        var wholes = body.Children.Where(o => o.Name.StartsWith("Whole")).ToList();
        Assert.NotEmpty(wholes);
        game.Host.RunFrames(2);
        Assert.True(far.ShowsCard);
        Assert.True(card.IsOnInTree);
        Assert.All(wholes, w => Assert.False(w.IsOn));
        // it shows the side the eye sees, from the row of its height, and stands in front of the dragon towards the eye
        var cards = CardsOf(wild);
        var (a, p) = WildCards.CellFor(eye.Position - wild.Position);
        Assert.Same(cards.Card(a, p), card.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal((0, 1), (a, p));
        float toEye = Vector3.Distance(eye.Position, wild.Position);
        Assert.InRange(Vector3.Distance(eye.Position, card.Position), toEye - cards.Radius * WildTemplates.MapScale * 1.1f, toEye - 1f);
        Assert.True(Vector3.Dot(card.Forward, Vector3.Normalize(wild.Position - eye.Position)) > 0.999f, "the card faces the eye");

        // the dragon turns round: the card shows its other side
        body.Rotation = Quaternion.CreateFromAxisAngle(Zarnik.Platform.Axes.Up, MathF.PI);
        game.Host.RunFrames(1);
        Assert.Same(cards.Card(4, 1), card.GetComponent<MeshRenderer>()!.Mesh);

        // near the camera, the shapes again
        Place(eye, wild, FarForm.NearDistance - 5f);
        game.Host.RunFrames(2);
        Assert.False(far.ShowsCard);
        Assert.False(card.IsOn);
        Assert.All(wholes, w => Assert.True(w.IsOn));
    }

    [Fact]
    public void The_card_breathes_with_the_body_and_covers_on_the_screen_what_the_dragon_would_while_the_marks_round_its_feet_lie_still()
    {
        using var game = new GameFixture();
        var (wild, _, eye) = Scene(game, 150f);
        var body = wild.FindDeep("Dragon")!;
        var card = wild.FindDeep("Card")!;
        var shadow = wild.FindDeep("Ring")!; // the ring and the shadow, one square
        game.Host.RunFrames(1);
        var lying = shadow.WorldMatrix;
        Assert.False(body.FindDeep("Shadow")!.GetComponent<MeshRenderer>()!.Enabled, "the body's own shadow, breathing with it, is not drawn");
        var heights = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            game.Host.RunFrames(3);
            // as much nearer the eye as it is smaller: the same angle seen
            float k = Vector3.Distance(eye.Position, card.Position) / Vector3.Distance(eye.Position, wild.Position);
            Assert.Equal(body.LocalScale.X * k, card.LocalScale.X, 3);
            Assert.Equal(body.LocalScale.Y * k, card.LocalScale.Y, 3);
            heights.Add(card.LocalScale.Y);
            Assert.Equal(lying, shadow.WorldMatrix);
        }
        Assert.True(heights.Max() - heights.Min() > 0.02f * WildTemplates.MapScale, "the card swells and settles with each breath");
    }
}
