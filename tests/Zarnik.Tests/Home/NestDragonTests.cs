/*
 * Compares the dragon that the home, walk and fight scenes each build for the same nest and level.
 * Every scene is opened in turn with its own fixture and reduced to a small tuple by Look, so the
 * comparison is by value and outlives the disposed scenes.
 */
using Zarnik.Home;
using Zarnik.Platform.Scenes;
using Zarnik.Tests.Fight;
using Zarnik.Tests.Walk;

namespace Zarnik.Tests.Home;

public class NestDragonTests
{
    /// <summary>What tells one placed dragon from another: its form (grown tails are longer), its size and its species' colours.</summary>
    private static (bool Grown, float Scale, string Skin) Look(SceneObject dragon) =>
        (dragon.FindDeep("Tail5") is not null, dragon.LocalScale.X, dragon.FindDeep("Head")!.GetComponent<Zarnik.Platform.Rendering.MeshRenderer>()!.Mesh!.Name);

    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(2, 7, true)]
    [InlineData(4, 30, true)]
    public void Home_walk_and_fight_place_the_same_dragon_for_a_nest(int nest, int level, bool grown)
    {
        (bool, float, string) home, walk, fight;
        using (var f = new HomeFixture(new Dictionary<int, int> { [nest] = level }, firstCatchShown: true))
            home = Look(f.Nest(nest).PlacedDragon!);
        using (var f = new WalkFixture(nest, new Dictionary<int, int> { [nest] = level }))
            walk = Look(f.ActiveDragon!);
        using (var f = new FightFixture(nest, level))
            fight = Look(f.Setup.Dragon!);
        // Home is checked against the expected form and scale first; the other two need only equal
        // home, which also covers the skin's mesh name.
        Assert.Equal((grown, DragoLevelBody.ScaleOf(level)), (home.Item1, home.Item2));
        Assert.Equal(home, walk);
        Assert.Equal(home, fight);
    }
}
