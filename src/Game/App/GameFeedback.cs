using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// What a level's moments feel like, beside their sound: a blast shakes the camera briefly (when the
/// player has the shake on), a crushed enemy leaves a small puff where it was, and the character
/// flashes when an enemy catches it.
/// </summary>
public sealed class GameFeedback : IInitializable, IDisposable
{
    /// <summary>The blast's shake: the shortest the camera makes.</summary>
    public const long BlastShakeMilliseconds = 120;

    /// <summary>The template of the puff left by a crushed enemy.</summary>
    public const string CrushPuffTemplate = "CrushPuff";

    public static readonly Color CaughtFlashColor = new(1f, 0.25f, 0.2f);
    public const float CaughtFlashSeconds = 0.2f;

    private readonly IVibrationService _vibration;
    private readonly EcsWorld _world;
    private readonly Runtime _runtime;
    private readonly GameCues _cues;
    private readonly Action<EGameCue, Vector3> _onCue;
    private readonly List<MeshRenderer> _renderers = new();
    private Template? _puff;

    public GameFeedback(IVibrationService vibration, EcsWorld world, DiContainer container)
    {
        _vibration = vibration;
        _world = world;
        _runtime = container.Runtime;
        _cues = _runtime.Module<GameCues>();
        _onCue = OnCue;
    }

    public void Initialize()
    {
        _puff = _runtime.Module<ContentLibrary>().FindTemplate(CrushPuffTemplate);
        _cues.Raised += _onCue;
    }

    public void Dispose() => _cues.Raised -= _onCue;

    private void OnCue(EGameCue cue, Vector3 position)
    {
        switch (cue)
        {
            case EGameCue.BarrelBlast:
                var record = _world.GetFilter<EcsFilter<GameDataComponent>>();
                if (!record.IsEmpty) _vibration.Vibrate(record.Get1(0).ValueGameData, BlastShakeMilliseconds);
                break;
            case EGameCue.EnemyCrushed when _puff is not null:
                _runtime.Module<ContentLibrary>().Instantiate(_puff, position, Quaternion.Identity);
                break;
            case EGameCue.Caught:
                FlashCharacter();
                break;
        }
    }

    private void FlashCharacter()
    {
        var player = _world.GetFilter<EcsFilter<LinkComponent, PlayerComponent>>();
        if (player.IsEmpty || player.Get1(0).View?.Transform is not { IsDestroyed: false } character) return;
        _renderers.Clear();
        character.GameObject.GetComponentsInChildren(_renderers);
        var tweens = _runtime.Tweens();
        foreach (var renderer in _renderers)
        {
            // A flash still running is finished first, so the colour it returns to is the renderer's own.
            tweens.Complete(renderer);
            var own = renderer.Color;
            var r = renderer;
            tweens.Sequence()
                .Append(r.TweenColor(CaughtFlashColor with { A = own.A }, CaughtFlashSeconds * 0.3f))
                .Append(r.TweenColor(own, CaughtFlashSeconds * 0.7f))
                .AppendCallback(() => r.Color = own) // exactly its own again, not a rounding away from it
                .SetTarget(r);
        }
        _renderers.Clear();
    }
}
