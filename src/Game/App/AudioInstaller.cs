using Inkguard.Engine.Composition;
using Inkguard.Engine.Scenes;

namespace Inkguard.Game.App;

/// <summary>The sound sources (an object of the whole run), the sound switches, the volume and the game's sounds.</summary>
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
        // The sounds themselves, and the volume they play at.
        container.Bind<IBrioAudioSources>().FromInstance(sources).WhenInjectedInto<SoundVolume>();
        container.Bind<IBrioAudioSources>().FromInstance(sources).WhenInjectedInto<SoundFxPlayer>();
        container.BindInterfacesAndSelfTo<SoundVolume>().AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<SoundFxPlayer>().AsSingle().NonLazy();
    }
}
