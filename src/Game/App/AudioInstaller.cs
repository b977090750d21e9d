using Inkguard.Engine.Composition;
using Inkguard.Engine.Scenes;

namespace Inkguard.Game.App;

/// <summary>The sound sources (an object of the whole run) and the sound switches.</summary>
public sealed class AudioInstaller : SceneInstaller
{
    public Template? BrioAudioSourcesTemplate;

    public override void InstallBindings(DiContainer container)
    {
        var template = BrioAudioSourcesTemplate
            ?? throw new InvalidOperationException($"{nameof(AudioInstaller)} needs {nameof(BrioAudioSourcesTemplate)}.");
        var sources = container.Runtime.Module<ContentLibrary>().Instantiate(template).GetComponent<BrioAudioSources>()
            ?? throw new InvalidOperationException($"The template \"{template.Name}\" has no {nameof(BrioAudioSources)}.");
        container.Bind<IBrioAudioSources>().FromInstance(sources).WhenInjectedInto<BrioAudio>();
        container.BindInterfacesAndSelfTo<BrioAudio>().AsSingle().NonLazy();
    }
}
