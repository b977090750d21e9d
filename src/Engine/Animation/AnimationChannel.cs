namespace Inkguard.Engine.Animation;

/// <summary>What a curve drives on the object it addresses.</summary>
public enum ChannelKind
{
    /// <summary>The transform's local position (3 values).</summary>
    Position,
    /// <summary>The transform's local rotation: keys are Euler degrees, the pose holds a quaternion (4 values).</summary>
    Rotation,
    /// <summary>The transform's local scale (3 values).</summary>
    Scale,
    /// <summary>The object's active flag (1 value, on at 0.5 and above).</summary>
    Active,
    /// <summary>The colour of the object's mesh renderer (4 values).</summary>
    Color,
}

/// <summary>
/// One animated property of a controller: a child path (relative to the animator's object,
/// "" for the object itself) and a kind. A pose is a float buffer with every channel at its offset.
/// </summary>
public sealed class AnimationChannel
{
    internal AnimationChannel(string path, ChannelKind kind, int offset)
    {
        Path = path;
        Kind = kind;
        Offset = offset;
    }

    public string Path { get; }
    public ChannelKind Kind { get; }
    /// <summary>Where the channel's values start in a pose buffer.</summary>
    public int Offset { get; }
    public int Width => WidthOf(Kind);

    /// <summary>Floats the channel takes in a pose.</summary>
    public static int WidthOf(ChannelKind kind) => kind switch
    {
        ChannelKind.Position or ChannelKind.Scale => 3,
        ChannelKind.Rotation or ChannelKind.Color => 4,
        _ => 1,
    };

    /// <summary>Floats of one key (rotations are keyed as three Euler angles).</summary>
    public static int KeyWidthOf(ChannelKind kind) => kind == ChannelKind.Rotation ? 3 : WidthOf(kind);

    public override string ToString() => $"{(Path.Length == 0 ? "." : Path)}:{Kind}";
}

/// <summary>The channels of one controller, made while its clips are read.</summary>
public sealed class ChannelTable
{
    private readonly List<AnimationChannel> _channels = new();
    private readonly Dictionary<(string, ChannelKind), int> _index = new();

    public IReadOnlyList<AnimationChannel> Channels => _channels;
    /// <summary>Floats in a pose of this table.</summary>
    public int PoseWidth { get; private set; }

    public int GetOrAdd(string path, ChannelKind kind)
    {
        path = NormalizePath(path);
        if (_index.TryGetValue((path, kind), out int i)) return i;
        i = _channels.Count;
        _channels.Add(new AnimationChannel(path, kind, PoseWidth));
        PoseWidth += AnimationChannel.WidthOf(kind);
        _index[(path, kind)] = i;
        return i;
    }

    public static string NormalizePath(string path) => path is "." or "/" ? "" : path.Trim('/');
}
