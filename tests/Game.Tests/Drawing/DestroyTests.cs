/*
 * Steps a DrawingFixture level frame by frame and checks that a delayed destroy removes both the
 * entity and its scene object, then checks how a breakable piece breaks and restarts. Each test
 * builds its own objects in the fixture's scene and links the view to an entity before using it.
 * The delay tests count exact frames, since the wait is compared with the delay before the frame's
 * time is added.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Game.Drawing;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>The delayed destroy and the destroyable piece, in a level built in code.</summary>
public class DestroyTests
{
    /// <summary>
    /// Adds nothing to LinkableView, so the crate has a view to link and no behaviour of its own.
    /// </summary>
    private sealed class Removable : LinkableView;

    /// <summary>Frames of 0.1 s; the request made before the first. Null stage: the level as it starts.</summary>
    [Theory]
    [InlineData(0f, false, 1f, 1)]      // default values: gone at the next destroy step
    [InlineData(0.25f, false, 1f, 4)]   // 0.1, 0.2, 0.3 counted, tested before adding: the fourth
    [InlineData(0.25f, true, 0f, 4)]    // real time runs while the game's time stands still
    [InlineData(0.25f, false, 0f, -1)]  // game time stands still: never
    public void A_request_is_served_by_the_first_destroy_step_at_which_the_wait_has_reached_its_delay(float delay, bool unscaled, float timeScale, int goneAfter)
    {
        using var f = new DrawingFixture();
        var view = f.Scene.CreateObject("Crate").AddComponent<Removable>();
        var entity = f.World.CreateMonoLinkEntity(view);
        ref var request = ref f.World.Add<DelayedDestroyComponent>(entity);
        request.Delay = delay;
        request.IsUnscaledTime = unscaled;
        f.Runtime.Time.TimeScale = timeScale;

        for (int frame = 1; frame <= 6; frame++)
        {
            f.Runtime.Frame(0.1f);
            // Without the second condition, -1 would mean gone from the first frame instead of
            // never.
            bool gone = frame >= goneAfter && goneAfter > 0;
            Assert.Equal(!gone, f.World.IsAlive(entity));
            // The pattern is also false for a null GameObject, so either form of removal counts as
            // gone.
            Assert.Equal(!gone, view.GameObject is { IsDestroyed: false });
        }
    }

    [Fact]
    public void A_second_request_does_not_restart_the_wait_and_the_destroy_works_in_every_stage()
    {
        using var f = new DrawingFixture();
        f.Stages.ChangeStage(EGameStage.GameOver, 0);
        var view = f.Scene.CreateObject("Crate").AddComponent<Removable>();
        var entity = f.World.CreateMonoLinkEntity(view);
        f.World.Add<DelayedDestroyComponent>(entity).Delay = 0.15f;
        f.Runtime.Frame(0.1f);
        // The wait is tested at 0, 0.1 and 0.2, so a delay of 0.15 is served in the third frame.
        // Had this call restarted it, the third test would see only 0.1 and the crate would still
        // be alive.
        f.World.GetOrAdd<DelayedDestroyComponent>(entity);
        f.Runtime.Frame(0.1f);
        Assert.True(f.World.IsAlive(entity));
        f.Runtime.Frame(0.1f);
        Assert.False(f.World.IsAlive(entity));
        Assert.True(view.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_destroyable_piece_records_the_fragments_with_bodies_and_puts_only_those_back_at_rest_on_restart()
    {
        using var f = new DrawingFixture();
        var piece = f.Scene.CreateObject("Fence");
        var unbroken = f.Scene.CreateObject("Unbroken", piece.Transform);
        var broken = f.Scene.CreateObject("Broken", piece.Transform);
        var fragments = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var fragment = f.Scene.CreateObject($"Fragment {i}", broken.Transform);
            fragment.Transform.Position = new Vector3(-3 + i, 0.25f, 20);
            fragment.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            // The middle fragment gets no body, so it must be missing from the recorded parts and
            // be left alone on restart.
            if (i != 1) fragment.AddComponent<Rigidbody>();
            fragments.Add(fragment);
        }
        var view = piece.AddComponent<DestroyableEnvironment>();
        view.UnbrokenView = unbroken.Transform;
        view.BrokenView = broken.Transform;
        f.World.CreateMonoLinkEntity(view);

        Assert.Equal(["Fragment 0", "Fragment 2"], view.BrokeParts.Select(p => p.Rb.Name));
        Assert.True(unbroken.ActiveSelf);
        Assert.False(broken.ActiveSelf);

        view.Break(true);
        f.Frames(2);
        // All three are moved and turned, the bodiless one too; otherwise the last check could not
        // tell "left alone" from "put back".
        foreach (var fragment in fragments) fragment.Transform.SetPositionAndRotation(fragment.Transform.Position + new Vector3(0, 4, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1));
        fragments[0].GetComponent<Rigidbody>()!.Velocity = new Vector3(3, 5, 0);
        f.Frames(3);

        view.Reinitialize();
        Assert.True(unbroken.ActiveSelf);
        Assert.False(broken.ActiveSelf);
        // No frame runs after Reinitialize, so the exact comparisons see the restored values
        // before physics can change them.
        foreach (int i in new[] { 0, 2 })
        {
            Assert.Equal(new Vector3(-3 + i, 0.25f, 20), fragments[i].Transform.Position);
            Assert.Equal(Quaternion.Identity, fragments[i].Transform.Rotation);
            Assert.Equal(Vector3.Zero, fragments[i].GetComponent<Rigidbody>()!.Velocity);
        }
        // Its starting place was x = -3 + 1 = -2; being elsewhere shows that the restart did not
        // touch it.
        Assert.NotEqual(new Vector3(-2, 0.25f, 20), fragments[1].Transform.Position);
    }
}
