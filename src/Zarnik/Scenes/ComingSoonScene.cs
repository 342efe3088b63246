/*
 * Builds a plain placeholder screen from the caller's title and line, with one button that records
 * the main scene as current and loads it.
 */
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>A screen for a scene still being built: says so, and leads back home.</summary>
public static class ComingSoonScene
{
    public static void Build(SceneBuildContext ctx, string title, string line)
    {
        var canvas = SceneKit.Canvas(ctx);
        SceneKit.Backdrop(canvas.Object, Color.Hex(0x3A6EA5), Color.Hex(0x9ED2F0));
        var t = UiFactory.Label(canvas.Object, "Title", title, new LabelOptions { Y = 120, Size = 44, Color = Color.White, Width = 440, Bold = true });
        var l = UiFactory.Label(canvas.Object, "Line", line, new LabelOptions { Y = 50, Size = 22, Color = Color.White, Width = 420 });
        l.Wrap = true;
        // Gives the wrapped line a box 70 high, room for more than one row at size 22.
        l.Size = new System.Numerics.Vector2(420, 70);
        UiFactory.Button(canvas.Object, "HomeButton", "Back home", new ButtonOptions { Y = -120, Width = 240, Height = 68, Color = Palette.Primary, OnClick = () =>
        {
            // Set before the load, so code starting in the main scene already reads the new value.
            CommonData.CurrentScene = CommonData.MainScene;
            ctx.Engine.Scenes.LoadScene(SceneNames.Main);
        } });
    }
}
