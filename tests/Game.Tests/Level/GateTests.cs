/*
 * Drives a character through gates in a level built in code and watches what the choice does. Each
 * test places two enablers as witnesses, whose targets both start on, then a character and a gate,
 * and runs a frame before walking so that the gate is set up and its faults are reported. Crossing
 * a doorway raises a choice on the character, which the systems answer by switching the targets
 * and then drop. The fixture's error list shows whether anything was logged as a warning or worse.
 */
using System.Numerics;
using Inkguard.Game.Level;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Level;

public class GateTests : IDisposable
{
    private readonly ChoiceSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Both targets begin switched on, so a choice shows by the one it turns off: Cat leaves the
    /// cat target on and the dog target off, Dog the reverse, and no choice leaves both on.
    /// </summary>
    private (ChoiceReactiveSimpleEnablerView Cat, ChoiceReactiveSimpleEnablerView Dog) Enablers()
    {
        ChoiceReactiveSimpleEnablerView Enabler(string name, EGameChoice when, bool active)
        {
            var view = _f.Reactive<ChoiceReactiveSimpleEnablerView>(name, active);
            // The target is a separate object at the root, so its own active flag can be read even
            // when the enabler's object is inactive.
            view.Target = _f.Thing(name + " target").Transform;
            view.EnableIf = [when];
            view.IsDefultEnabled = true;
            _f.LinkReactive(view);
            return view;
        }
        // The dog's enabler sits on an inactive object: it answers choices all the same.
        return (Enabler("cat sign", EGameChoice.Cat, true), Enabler("dog sign", EGameChoice.Dog, false));
    }

    /// <summary>
    /// The doorways are 2.8 wide and centred at x -1.5 and 1.5, so they cover -2.9 to -0.1 and 0.1
    /// to 2.9. A straight walk at either x meets just one of them.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, EGameChoice.Cat)]
    [InlineData(1.5f, EGameChoice.Dog)]
    public void Walking_through_a_door_makes_its_choice_closes_the_gate_and_beams_the_character(float x, EGameChoice made)
    {
        var (cat, dog) = Enablers();
        var character = _f.Character(new Vector3(x, 0, 0));
        var gate = _f.Gate(5, EGameChoice.Cat, EGameChoice.Dog);
        _f.Frames();
        Assert.True(cat.Target!.GameObject.ActiveSelf && dog.Target!.GameObject.ActiveSelf);

        // The walk ends in the middle of the doorway, so entering is enough to make the choice;
        // the character needn't come out on the far side.
        _f.Walk(character, new Vector3(x, 0, 5));

        Assert.Equal(made == EGameChoice.Cat, cat.Target.GameObject.ActiveSelf);
        Assert.Equal(made == EGameChoice.Dog, dog.Target!.GameObject.ActiveSelf);
        Assert.False(gate.LeftGateCollider!.Enabled);
        Assert.False(gate.RightGateCollider!.Enabled);
        Assert.Equal("Beam", character.BeamAnimator!.GetCurrentAnimatorStateInfo(0).Name);
        // The event is removed once it has been answered; one left behind would be there to answer
        // again in later frames.
        Assert.Equal(0, _f.World.GetPool<ChoiceMadeEvent>().Count);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_second_passage_through_the_same_gate_does_nothing_until_a_restart_and_only_the_characters_colliders_count()
    {
        var (cat, dog) = Enablers();
        var character = _f.Character(new Vector3(-1.5f, 0, 0));
        var gate = _f.Gate(5, EGameChoice.Cat, EGameChoice.Dog);
        // A body with its collider at the root (no parent), and one whose parent is not the character.
        var loose = _f.Thing("Crate");
        // Both bodies stand in the right doorway from the start. Had either counted as the
        // character, Dog would have been chosen and the cat target switched off within the three
        // frames below.
        loose.Transform.Position = new Vector3(1.5f, 1, 5);
        loose.AddComponent<Inkguard.Engine.Physics.Rigidbody>().IsKinematic = true;
        loose.AddComponent<Inkguard.Engine.Physics.BoxCollider>();
        var stranger = _f.Thing("Stranger");
        stranger.Transform.Position = new Vector3(1.5f, 0, 5);
        stranger.AddComponent<Inkguard.Engine.Physics.Rigidbody>().IsKinematic = true;
        _f.Thing("Body", stranger.Transform).AddComponent<Inkguard.Engine.Physics.CapsuleCollider>().Center = new Vector3(0, 1, 0);
        _f.Frames(3);
        Assert.True(cat.Target!.GameObject.ActiveSelf && dog.Target!.GameObject.ActiveSelf);

        _f.Walk(character, new Vector3(-1.5f, 0, 8));
        Assert.True(cat.Target.GameObject.ActiveSelf);
        Assert.False(dog.Target.GameObject.ActiveSelf);

        // Back through the other door and forward again: the gate is closed.
        _f.Walk(character, new Vector3(1.5f, 0, 8));
        // This leg and the next cross the right doorway at z 5 in both directions. An open gate
        // would choose Dog and swap the two targets.
        _f.Walk(character, new Vector3(1.5f, 0, 0));
        _f.Walk(character, new Vector3(1.5f, 0, 8));
        Assert.True(cat.Target.GameObject.ActiveSelf);
        Assert.False(dog.Target.GameObject.ActiveSelf);
        Assert.Equal(0, _f.World.GetPool<ChoiceMadeEvent>().Count);

        // A restart puts the character back and opens the gate for the replayed run.
        character.Transform.Position = new Vector3(1.5f, 0, 0);
        // The gate must be reinitialized to accept a choice again. The pass that follows uses the
        // right door, so the expected result is the reverse of the first run's and can't be
        // mistaken for a leftover.
        foreach (var view in new Inkguard.Game.World.IReinitializable[] { gate, cat, dog }) view.Reinitialize();
        _f.Frames(2);
        _f.Walk(character, new Vector3(1.5f, 0, 8));
        Assert.False(cat.Target.GameObject.ActiveSelf);
        Assert.True(dog.Target.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_choice_on_an_entity_that_is_not_the_character_changes_nothing_and_is_dropped()
    {
        var (cat, dog) = Enablers();
        var other = _f.World.NewEntity();
        _f.World.Add<UIdComponent>(other);
        // Cat would switch the dog target off if it were obeyed, so both targets staying on shows
        // that the choice was ignored, and the missing component shows that it was still cleaned
        // up.
        _f.World.Add<ChoiceMadeEvent>(other).Choice = EGameChoice.Cat;

        _f.Frames();

        Assert.True(cat.Target!.GameObject.ActiveSelf && dog.Target!.GameObject.ActiveSelf);
        Assert.False(_f.World.Has<ChoiceMadeEvent>(other));
    }

    [Fact]
    public void A_gate_without_its_left_doorway_is_reported_with_its_path_and_its_right_door_still_works()
    {
        var (cat, dog) = Enablers();
        var character = _f.Character(new Vector3(1.5f, 0, 0));
        // With leftCollider false the fixture leaves LeftGateCollider null and builds the right
        // doorway as usual.
        var gate = _f.Gate(5, EGameChoice.Cat, EGameChoice.Dog, leftCollider: false);
        _f.Frames();

        // One frame has run, so the fault is reported at set-up, before anyone reaches the gate,
        // and just once.
        var error = Assert.Single(_f.Errors);
        Assert.Contains("Gate: GateView: the left door has no collider (LeftGateCollider)", error, StringComparison.Ordinal);
        Assert.StartsWith("content/scenes/", error, StringComparison.Ordinal);

        _f.Walk(character, new Vector3(1.5f, 0, 8));
        Assert.False(cat.Target!.GameObject.ActiveSelf);
        Assert.True(dog.Target!.GameObject.ActiveSelf);
        Assert.False(gate.RightGateCollider!.Enabled);
    }

    [Fact]
    public void A_gate_whose_doorways_share_one_object_is_reported_and_only_its_left_door_counts()
    {
        var (cat, dog) = Enablers();
        var character = _f.Character(new Vector3(1.5f, 0, 0));
        // Linking waits until the right collider has been swapped below, so the gate is first seen
        // by the systems with both colliders on one object.
        var gate = _f.Gate(5, EGameChoice.Cat, EGameChoice.Dog, link: false);
        var doors = gate.LeftGateCollider!.GameObject;
        var right = doors.AddComponent<Inkguard.Engine.Physics.BoxCollider>();
        right.IsTrigger = true;
        // The centre is local to the left door, which stands at x -1.5, so this box lies around x
        // 1.5, where the right doorway would be.
        right.Center = new Vector3(3, 0, 0);
        right.Size = new Vector3(2.8f, 2, 0.4f);
        gate.RightGateCollider = right;
        _f.Link(gate);
        _f.Frames();

        Assert.Contains("Gate: GateView: both doors' colliders are on \"Gate/LeftDoor\"", Assert.Single(_f.Errors), StringComparison.Ordinal);
        // Walking through the right-hand box is a pass through the only door that counts.
        _f.Walk(character, new Vector3(1.5f, 0, 8));
        // The character walks at x 1.5, yet Cat, the left door's choice, is made: a touch on
        // either box of the shared object counts as the left door.
        Assert.True(cat.Target!.GameObject.ActiveSelf);
        Assert.False(dog.Target!.GameObject.ActiveSelf);
    }
}
