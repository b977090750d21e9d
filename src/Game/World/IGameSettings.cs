namespace Inkguard.Game.World;

/// <summary>The player's settings that the settings window changes; each change applies and is kept at once.</summary>
public interface IGameSettings
{
    /// <summary>The sound effects' volume in percent, 0 (silent) to 100.</summary>
    int SoundVolume { get; set; }

    /// <summary>Whether the camera shakes (on a blast, on a loss): the record's vibration switch, the other way round.</summary>
    bool CameraShake { get; set; }
}
