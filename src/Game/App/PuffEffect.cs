using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;

namespace Inkguard.Game.App;

/// <summary>
/// A small puff of dust: its pieces swell and fade on the game's clock (a pause holds them), then the
/// object goes. Made where an enemy was crushed. It runs itself rather than by tweens, which a
/// restart kills all at once: a puff always goes.
/// </summary>
public sealed class PuffEffect : Component
{
    public float Seconds = 0.45f;
    public float Growth = 2.2f;

    private MeshRenderer[] _renderers = [];
    private Vector3[] _scales = [];
    private float[] _alphas = [];
    private float _age;

    protected override void Start()
    {
        _renderers = GameObject.GetComponentsInChildren<MeshRenderer>();
        _scales = new Vector3[_renderers.Length];
        _alphas = new float[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            _scales[i] = _renderers[i].Transform.LocalScale;
            _alphas[i] = _renderers[i].Color.A;
        }
    }

    protected override void Update()
    {
        _age += Runtime.Time.DeltaTime;
        float t = Seconds > 0 ? Math.Clamp(_age / Seconds, 0f, 1f) : 1f;
        float swell = 1f + (Growth - 1f) * (1f - (1f - t) * (1f - t) * (1f - t));
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed) continue;
            r.Transform.LocalScale = _scales[i] * swell;
            r.Color = r.Color with { A = _alphas[i] * (1f - t * t) };
        }
        if (t >= 1f) GameObject.Destroy();
    }
}
