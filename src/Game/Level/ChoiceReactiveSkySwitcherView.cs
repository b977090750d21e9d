using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Tweening;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>
/// An animator switch that also fades the level's sky light to the colour configured for the choice.
/// Choices without a colour leave the light as it is; the colour for no choice is the level-start sky.
/// </summary>
public sealed class ChoiceReactiveSkySwitcherView : ChoiceReactiveAnimatorSwitchView
{
    public DirectionalLight? Light;

    /// <summary>Seconds of the colour fade.</summary>
    public float ChangeLightSpeed = 1f;

    public List<GlobalLightReactConfig> Configs = new();

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        if (Light is null) LevelDataError.Report(this, $"it has no {nameof(Light)} to recolour.");
        if (!(ChangeLightSpeed >= 0))
        {
            LevelDataError.Report(this, $"{nameof(ChangeLightSpeed)} is {ChangeLightSpeed}; the sky changes at once instead.");
            ChangeLightSpeed = 0;
        }
        FadeTo(EGameChoice.Null);
    }

    public override void OnChoice(EGameChoice choice)
    {
        base.OnChoice(choice);
        FadeTo(choice);
    }

    public override void Reinitialize()
    {
        base.Reinitialize();
        FadeTo(EGameChoice.Null);
    }

    private void FadeTo(EGameChoice choice)
    {
        if (Light is null) return;
        foreach (var config in Configs)
        {
            if (config is null || config.Choice != choice) continue;
            // A fade still running would fight the new one.
            Runtime.Tweens().Kill(Light);
            Light.TweenColor(config.LightColor, ChangeLightSpeed);
            return;
        }
    }
}
