using Zarnik.Platform.Ads;
using Zarnik.Platform.Input;
using Zarnik.Tests.Map;

namespace Zarnik.Tests.Scenes;

/// <summary>Back (Escape, the pad's back button) with nothing left to close asks before leaving the scene.</summary>
public class BackKeyTests
{
    [Theory]
    [InlineData(SceneNames.Main, "Quit Zarnik?")]
    [InlineData(SceneNames.MainMap, "Go home?")]
    public void Back_with_nothing_open_asks_Stay_stays_and_yes_leaves(string scene, string question)
    {
        using var f = new MapFixture(ads: AdSimulationMode.None, scene: scene);
        f.Host.RunFrames(5);
        // Cards up on arrival close first, one Back each.
        for (int i = 0; i < 4 && !f.Engine.Ui.VisibleTexts().Contains(question); i++) f.Host.PressKey(Key.Escape);
        Assert.Contains(question, f.Engine.Ui.VisibleTexts());
        f.Host.PressKey(Key.Enter); // Stay has the focus
        Assert.DoesNotContain(question, f.Engine.Ui.VisibleTexts());
        Assert.Equal(scene, f.Engine.Scenes.ActiveName);

        f.Host.PressPad(GamepadButton.Back);
        Assert.Contains(question, f.Engine.Ui.VisibleTexts());
        f.Host.PressPad(GamepadButton.East); // Back on the question is Stay
        Assert.DoesNotContain(question, f.Engine.Ui.VisibleTexts());

        f.Host.PressKey(Key.Escape);
        f.Host.PressKey(Key.Right);
        f.Host.PressKey(Key.Enter);
        if (scene == SceneNames.Main) Assert.True(f.Engine.QuitRequested);
        else Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 20f));
    }
}
