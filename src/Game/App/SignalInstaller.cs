using Inkguard.Engine.Composition;
using Inkguard.Game.Screens;

namespace Inkguard.Game.App;

/// <summary>Declares the game's own signal: the black screen's cover and uncover.</summary>
public sealed class SignalInstaller : SceneInstaller
{
    public override void InstallBindings(DiContainer container) => container.DeclareSignal<SignalBlackScreen>();
}
