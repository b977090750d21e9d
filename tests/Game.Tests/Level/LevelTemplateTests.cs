/*
 * Places the real gate, coin and resource templates from the content folder in the fixture's level
 * and walks a character past them. Templates come out unlinked, so each test links the views it
 * needs before running frames. The gate test records choices with a probe linked beside the
 * template's own reactive views, while the other looks at the coin's tween and the resource's
 * removal request.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Level;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Level;

/// <summary>The gate, coin and pickup templates levels place, from the content folder.</summary>
public class LevelTemplateTests : IDisposable
{
    private readonly ChoiceSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Placing only instantiates and moves the template. The caller must link its views, or the
    /// systems have no entity for them.
    /// </summary>
    private GameObject Place(string template, Vector3 at)
    {
        var go = ContentLibrary.UseContent(_f.Runtime).Instantiate(template);
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData("Gate_CatDog", -2f, EGameChoice.Cat)]
    [InlineData("Gate_CatDog", 2f, EGameChoice.Dog)]
    [InlineData("Gate_WinterSummer", -2f, EGameChoice.Winter)]
    [InlineData("Gate_WinterSummer", 2f, EGameChoice.Summer)]
    public void A_gate_template_makes_its_doors_choice_and_drops_its_bars(string template, float x, EGameChoice expected)
    {
        var character = _f.Character(new Vector3(x, 0, 0));
        var gate = Place(template, new Vector3(0, 0, 6));
        var probe = _f.Thing("probe").AddComponent<ChoiceProbe>();
        _f.Link(gate.GetComponent<GateView>()!);
        // Inactive children are included because the bars start switched off, and a view on them
        // would otherwise be skipped and never hear the choice.
        foreach (var view in gate.GetComponentsInChildren<ChoiceReactiveView>(includeInactive: true)) _f.LinkReactive(view);
        _f.LinkReactive(probe);
        var bars = gate.Transform.Find("Bars")!.GameObject;
        _f.Frames();
        Assert.False(bars.ActiveSelf);

        _f.Walk(character, new Vector3(x, 0, 9));

        // Comparing the whole list checks the count as well as the value: a choice delivered twice
        // would fail.
        Assert.Equal([expected], probe.Choices);
        Assert.True(bars.ActiveSelf);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_placed_coin_spins_and_a_placed_resource_is_taken_by_the_character()
    {
        var character = _f.Character(Vector3.Zero);
        // The coin stands 2 to the side of the character's path, so it is seen spinning
        // undisturbed, while the resource lies on the path at z 3.
        var coin = Place("Coin", new Vector3(2, 0, 3)).GetComponent<CoinView>()!;
        var resource = Place("RoadResource", new Vector3(0, 0, 3)).GetComponent<RoadResourceView>()!;
        _f.Link(coin);
        _f.Link(resource);
        var model = coin.View!;
        var before = model.Rotation;

        _f.Walk(character, new Vector3(0, 0, 4));

        Assert.NotEqual(before, model.Rotation);
        Assert.True(_f.Runtime.Tweens().IsTweening(model));
        Assert.True(_f.World.Has<DelayedDestroyComponent>(resource.Entity));
        Assert.Empty(_f.Errors);
    }

    private sealed class ChoiceProbe : ChoiceReactiveView
    {
        public List<EGameChoice> Choices { get; } = new();
        public override void OnChoice(EGameChoice choice) => Choices.Add(choice);
    }
}
