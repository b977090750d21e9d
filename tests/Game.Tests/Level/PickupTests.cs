/*
 * Checks what happens to road pickups when they are touched and when the level restarts. The
 * resource test has two of the character's colliders meet one resource and a stranger stand on
 * another, then counts removal requests. The coin test spins a coin, spoils its state by hand,
 * reinitializes it repeatedly and measures its turn again. Both build their objects in code and
 * link the view last, after its collider and settings are in place.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Level;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Level;

public class PickupTests : IDisposable
{
    private readonly ChoiceSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    private RoadResourceView Resource(Vector3 at)
    {
        var go = _f.Thing("Resource");
        go.Transform.Position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var view = go.AddComponent<RoadResourceView>();
        _f.Link(view);
        return view;
    }

    [Fact]
    public void A_resource_touched_twice_before_the_destroy_step_asks_for_one_removal_and_only_the_character_takes_it()
    {
        var character = _f.Character(new Vector3(0, 0, 0));
        // A second collider under the character (its feet): both enter the resource in the same step.
        var feet = _f.Thing("Feet", character.Transform).AddComponent<BoxCollider>();
        feet.Size = new Vector3(0.6f, 0.2f, 0.6f);
        var taken = Resource(new Vector3(0, 0.5f, 4));
        // It lies off the character's path and the stranger below stands on it from the first
        // frame, so a request here could only come from the wrong body.
        var untouched = Resource(new Vector3(1.5f, 0.5f, 8));
        var stranger = _f.Thing("Stranger");
        stranger.Transform.Position = new Vector3(1.5f, 0, 8);
        stranger.AddComponent<Rigidbody>().IsKinematic = true;
        _f.Thing("Body", stranger.Transform).AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        _f.Frames();

        // The walk ends at the resource's own x and z, so the capsule and the feet box have both
        // reached it by then.
        _f.Walk(character, new Vector3(0, 0, 4));
        // Nothing has served the removal yet: another touch asks for nothing more.
        taken.OnTake();

        Assert.True(_f.World.Has<DelayedDestroyComponent>(taken.Entity));
        // The request holds default values, and the repeated touch must leave them so.
        Assert.Equal(default, _f.World.Get<DelayedDestroyComponent>(taken.Entity));
        Assert.Equal(1, _f.World.GetPool<DelayedDestroyComponent>().Count);
        Assert.False(_f.World.Has<DelayedDestroyComponent>(untouched.Entity));
        Assert.Empty(_f.Errors);
    }

    /// <summary>
    /// Builds root, container and model as a chain, with the trigger and the view on the root. The
    /// model's offset and uneven scale are unlike the defaults, so a restart that merely reset them
    /// to zero and one would be noticed.
    /// </summary>
    private (CoinView Coin, Transform Model, Transform Container, Collider Trigger) Coin(float secondsPerTurn)
    {
        var root = _f.Thing("Coin");
        root.Transform.Position = new Vector3(0, 0, 10);
        var container = _f.Thing("Container", root.Transform).Transform;
        var model = _f.Thing("Model", container).Transform;
        model.LocalPosition = new Vector3(0, 1, 0);
        model.LocalScale = new Vector3(0.6f, 0.1f, 0.6f);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var view = root.AddComponent<CoinView>();
        view.View = model;
        view.ViewContainer = container;
        view.SetUp(secondsPerTurn, trigger);
        _f.Link(view);
        return (view, model, container, trigger);
    }

    /// <summary>The model's turn about the world's up axis, in degrees 0..360.</summary>
    private static float Yaw(Transform t)
    {
        // Turning the forward axis and taking its angle in the ground plane gives 0 along +Z and
        // 90 along +X.
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        float deg = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // Atan2 gives -180 to 180, so a turn of -90 becomes 270 here.
        return (deg + 360f) % 360f;
    }

    [Fact]
    public void A_coin_restarted_several_times_is_back_as_it_was_and_spins_one_turn_per_rotationSpeed_with_one_tween()
    {
        var (coin, model, container, trigger) = Coin(secondsPerTurn: 2f);
        var startPosition = model.Position;
        // Half a second is 25 frames, a quarter of the 2-second turn, hence about 90 degrees.
        _f.Seconds(0.5f);
        Assert.InRange(Yaw(model), 89f, 91f);

        // What a pickup effect might leave behind: moved, shrunk, carried off, switched off.
        var elsewhere = _f.Thing("Elsewhere").Transform;
        model.SetParent(elsewhere);
        model.Position += new Vector3(3, 2, 0);
        model.LocalScale = Vector3.One * 0.1f;
        trigger.Enabled = false;
        coin.GameObject.SetActive(false);

        // Restarting three times with a frame in between gives leftover tweens the chance to pile
        // up; the count of 1 below shows that each restart replaces the spin and doesn't add to
        // it.
        for (int i = 0; i < 3; i++)
        {
            coin.Reinitialize();
            _f.Frames();
        }

        Assert.True(coin.GameObject.ActiveSelf);
        Assert.True(trigger.Enabled);
        Assert.Same(container, model.Parent);
        // The position is in world space, so it matches only if the model is back under its
        // container at its old offset.
        Assert.True(Vector3.Distance(startPosition, model.Position) < 1e-4f, $"{model.Position}");
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0.1f, 0.6f), model.LocalScale) < 1e-4f, $"{model.LocalScale}");
        Assert.Equal(1, _f.Runtime.Tweens().ActiveCount);

        float before = Yaw(model);
        _f.Seconds(0.5f);
        // Adding 360 before the remainder handles a turn that passes 0: from 350 to 80 is -270,
        // which becomes 90.
        Assert.InRange((Yaw(model) - before + 360f) % 360f, 89f, 91f);
        _f.Seconds(1.5f);
        // Two seconds have passed since the first reading, one full turn, so the difference should
        // be near 0 from either side. Shifting by 540 and back by 180 maps it to -180..180: -0.5
        // reads as 0.5 off and not as 359.5.
        Assert.InRange(MathF.Abs(((Yaw(model) - before + 540f) % 360f) - 180f), 0f, 1f);
        Assert.Empty(_f.Errors);
    }
}
