/*
 * Checks single level parts that react to a choice made at a gate: a switch that shows one object
 * per choice, one that drives an Animator, and one that fades the sun. Each test builds its view
 * through the shared ChoiceSceneFixture, fills in its settings, and only then links it, because
 * linking reports bad settings and applies the level-start state. After that the test sends
 * choices with OnChoice, goes back with Reinitialize, and lets frames or seconds pass where an
 * animator or a fade needs them before it reads the result.
 */
using Inkguard.Engine.Animation;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Level;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Level;

public class ChoiceReactionTests : IDisposable
{
    private readonly ChoiceSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The start choice and the options must be in place before LinkReactive, as the tests expect
    /// the level-start object to show right after it.
    /// </summary>
    private (ChoiceReactiveSimpleSwitchView View, GameObject Cat, GameObject Dog) Switch(EGameChoice atStart)
    {
        var view = _f.Reactive<ChoiceReactiveSimpleSwitchView>("pet switch");
        GameObject cat = _f.Thing("cat"), dog = _f.Thing("dog");
        view.CurrentChoice = atStart;
        view.ChoiceReactiveSwitchElements =
        [
            new() { Choice = EGameChoice.Cat, SceneObject = cat },
            new() { Choice = EGameChoice.Dog, SceneObject = dog },
        ];
        _f.LinkReactive(view);
        return (view, cat, dog);
    }

    /// <summary>
    /// No row expects "both"; it names the failure when a switch shows a new object without hiding
    /// the old one.
    /// </summary>
    private static string Shown(GameObject cat, GameObject dog) => (cat.ActiveSelf, dog.ActiveSelf) switch
    {
        (true, false) => "cat",
        (false, true) => "dog",
        (false, false) => "none",
        _ => "both",
    };

    /// <summary>
    /// The first row, traced: Winter has no option and leaves the switching open, Cat shows the cat
    /// and ends it, so Dog and Null change nothing.
    /// </summary>
    [Theory]
    // Level start, then each choice in turn: what shows after each.
    [InlineData(EGameChoice.Null, "none", "Winter,Cat,Dog,Null", "none,cat,cat,cat")]
    [InlineData(EGameChoice.Dog, "dog", "Cat,Dog", "cat,cat")]
    // A choice with no option hides the level-start one and does not end the switching.
    [InlineData(EGameChoice.Dog, "dog", "Summer,Cat,Dog", "none,cat,cat")]
    [InlineData(EGameChoice.Dog, "dog", "Null,Dog", "none,dog")]
    public void A_switch_shows_the_first_matching_choice_and_ignores_every_later_one(EGameChoice atStart, string shownAtStart, string choices, string shownAfter)
    {
        var (view, cat, dog) = Switch(atStart);
        Assert.Equal(shownAtStart, Shown(cat, dog));

        // The query is lazy: the choices are sent while Assert.Equal walks it, and each Shown is
        // read right after its own OnChoice. Nothing has been sent before the assert.
        var seen = choices.Split(',').Select(c =>
        {
            view.OnChoice(Enum.Parse<EGameChoice>(c));
            return Shown(cat, dog);
        });

        Assert.Equal(shownAfter.Split(','), seen);
    }

    [Fact]
    public void After_a_restart_a_switch_set_in_the_level_shows_nothing_until_the_next_matching_choice()
    {
        var (view, cat, dog) = Switch(EGameChoice.Dog);
        view.OnChoice(EGameChoice.Cat);

        // Although the level set Dog, this goes back to Null and not to Dog. Winter then has no
        // option and leaves the switching open, so the Dog choice still counts.
        view.Reinitialize();
        Assert.Equal("none", Shown(cat, dog));
        Assert.Equal(EGameChoice.Null, view.CurrentChoice);

        view.OnChoice(EGameChoice.Winter);
        Assert.Equal("none", Shown(cat, dog));
        view.OnChoice(EGameChoice.Dog);
        Assert.Equal("dog", Shown(cat, dog));
    }

    [Fact]
    public void A_switch_option_without_an_object_is_reported_and_the_other_options_still_work()
    {
        var view = _f.Reactive<ChoiceReactiveSimpleSwitchView>("Props");
        var dog = _f.Thing("dog");
        view.ChoiceReactiveSwitchElements = [new() { Choice = EGameChoice.Cat }, new() { Choice = EGameChoice.Dog, SceneObject = dog }];
        _f.LinkReactive(view);

        // Assert.Single also proves that just one error was logged, then hands it on for the text
        // check.
        Assert.Contains("Props: ChoiceReactiveSimpleSwitchView: ChoiceReactiveSwitchElements[0] has no SceneObject", Assert.Single(_f.Errors), StringComparison.Ordinal);
        view.OnChoice(EGameChoice.Cat);
        Assert.False(dog.ActiveSelf);
        // A matched choice ends the switching until the next Reinitialize, so the switch is opened
        // again before Dog is tried.
        view.Reinitialize();
        view.OnChoice(EGameChoice.Dog);
        Assert.True(dog.ActiveSelf);
    }

    /// <summary>A choice animator over Cat, Dog and Nobody (its "Restart" shows Nobody).</summary>
    private (ChoiceReactiveAnimatorSwitchView View, Animator Animator, GameObject[] Pets) AnimatorSwitch()
    {
        var root = _f.Thing("Pets");
        var pets = new[] { "Cat", "Dog", "Nobody" }.Select(n => _f.Thing(n, root.Transform)).ToArray();
        var animator = root.AddComponent<Animator>();
        animator.Controller = "Choice_CatDog";
        var view = root.AddComponent<ChoiceReactiveAnimatorSwitchView>();
        view.Animator = animator;
        _f.LinkReactive(view);
        // Gives the animator time to enter its state before a test reads it.
        _f.Frames();
        return (view, animator, pets);
    }

    /// <summary>
    /// Winter and Null have no state of their own in this controller, so both end in DisableAll
    /// with no pet active.
    /// </summary>
    [Theory]
    [InlineData(EGameChoice.Cat, "Cat", "Cat")]
    [InlineData(EGameChoice.Dog, "Dog", "Dog")]
    [InlineData(EGameChoice.Winter, "DisableAll", "")]
    [InlineData(EGameChoice.Null, "DisableAll", "")]
    public void An_animator_switch_jumps_to_the_choices_state_or_ends_in_DisableAll_and_a_restart_jumps_to_Restart(EGameChoice choice, string state, string shown)
    {
        var (view, animator, pets) = AnimatorSwitch();
        Assert.Equal("Restart", animator.GetCurrentAnimatorStateInfo(0).Name);

        view.OnChoice(choice);
        _f.Frames();
        Assert.Equal(state, animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(shown, string.Join(",", pets.Where(p => p.ActiveSelf).Select(p => p.Name)));

        view.Reinitialize();
        _f.Frames();
        Assert.Equal("Restart", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Nobody", Assert.Single(pets, p => p.ActiveSelf).Name);
        // Unknown states are looked up before they are asked for: the animator never warns.
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void An_animator_switch_without_an_animator_is_reported_and_ignores_choices_and_sitting_drives_the_characters_animator()
    {
        var view = _f.Reactive<ChoiceReactiveAnimatorSwitchView>("Bench");
        var character = _f.Thing("sitter").AddComponent<Animator>();
        character.Controller = "Humanoid";
        view.PlayerAnimator = character;
        _f.LinkReactive(view);

        Assert.Contains("Bench: ChoiceReactiveAnimatorSwitchView: it has no Animator", Assert.Single(_f.Errors), StringComparison.Ordinal);
        // Without an Animator neither this call nor Reinitialize may throw. EnableSitting works on
        // PlayerAnimator instead, where 1 sets the Sitting flag and 0 clears it.
        view.OnChoice(EGameChoice.Cat);
        view.Reinitialize();
        view.EnableSitting(1);
        Assert.True(character.GetBool("Sitting"));
        view.EnableSitting(0);
        Assert.False(character.GetBool("Sitting"));
    }

    private static readonly Color Dawn = new(0.9f, 0.7f, 0.5f), Snow = new(0.6f, 0.7f, 1f), Sun = new(1f, 0.9f, 0.4f);

    private (ChoiceReactiveSkySwitcherView View, DirectionalLight Light) Sky()
    {
        var light = _f.Thing("Sun").AddComponent<DirectionalLight>();
        var view = _f.Reactive<ChoiceReactiveSkySwitcherView>("Sky");
        view.Light = light;
        view.ChangeLightSpeed = 1f;
        // Winter stands here twice so that the test can tell which entry wins: the first, Snow,
        // has blue 1, and Sun has 0.4.
        view.Configs =
        [
            new() { Choice = EGameChoice.Null, LightColor = Dawn },
            new() { Choice = EGameChoice.Winter, LightColor = Snow },
            new() { Choice = EGameChoice.Winter, LightColor = Sun },
        ];
        _f.LinkReactive(view);
        // Long enough for a fade at speed 1 to end, so the tests begin with the light at rest on
        // Dawn.
        _f.Seconds(1.2f);
        return (view, light);
    }

    private static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f && MathF.Abs(expected.B - actual.B) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_sky_fades_to_the_first_colour_of_a_choice_keeps_its_colour_without_one_and_restarts_at_the_level_start_colour()
    {
        var (view, light) = Sky();
        Near(Dawn, light.Color);

        view.OnChoice(EGameChoice.Summer);
        _f.Seconds(1.2f);
        Near(Dawn, light.Color);
        // The colour alone would not show a fade from Dawn to Dawn, so this checks that none is
        // running.
        Assert.False(_f.Runtime.Tweens().IsTweening(light));

        view.OnChoice(EGameChoice.Winter);
        _f.Seconds(0.5f);
        var halfway = light.Color;
        // Blue goes from 0.5 to 1, so this asks for a value between 0.55 and 0.95: the fade has
        // begun and is not yet done.
        Assert.True(halfway.B > Dawn.B + 0.05f && halfway.B < Snow.B - 0.05f, $"halfway {halfway}");
        // A second choice during the fade replaces it: one fade on the light at a time.
        view.OnChoice(EGameChoice.Winter);
        Assert.Equal(1, _f.Runtime.Tweens().ActiveCount);
        _f.Seconds(1.2f);
        Near(Snow, light.Color);

        // The colour to return to is that of the Null entry in Configs.
        view.Reinitialize();
        _f.Seconds(1.2f);
        Near(Dawn, light.Color);
    }
}
