namespace Inkguard.Engine.Physics;

/// <summary>Told once when an overlap that raised <see cref="ITriggerEnterHandler"/> ends.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
