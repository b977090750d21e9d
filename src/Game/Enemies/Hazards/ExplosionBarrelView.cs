using Inkguard.Engine.Core;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies.Hazards;

/// <summary>An explosive barrel: the first living enemy to run into it sets it off; it is back at restart.</summary>
public sealed class ExplosionBarrelView : LinkableView, IReinitializable
{
    /// <summary>Seconds the blast stays on screen.</summary>
    public const float EffectLifetime = 2f;

    /// <summary>Enemies at this distance from the barrel or closer die in the blast.</summary>
    public float ExplosionRadius;

    public Template? ExplosionEffectPrefab;

    /// <summary>Where the blast is shown.</summary>
    public Transform? ExplosionPostion;

    /// <summary>Shows the blast for 2 s and takes the barrel out of the level until restart.</summary>
    public void OnExplosion()
    {
        if (ExplosionEffectPrefab is not null)
        {
            var at = (ExplosionPostion ?? Transform).Position;
            var effect = Runtime.Module<ContentLibrary>().Instantiate(ExplosionEffectPrefab, at, System.Numerics.Quaternion.Identity);
            Runtime.Reactive().After(EffectLifetime, effect, effect.Destroy);
        }
        GameObject.SetActive(false);
    }

    public void Reinitialize() => GameObject.SetActive(true);
}
