namespace Inkguard.Game.Tests.Architecture;

/// <summary>One use of folder <see cref="To"/> by code in folder <see cref="From"/>, and where it is.</summary>
internal sealed record FolderUse(string From, string To, string File, string Evidence)
{
    public override string ToString() => $"{From} -> {To} ({File}: {Evidence})";
}
