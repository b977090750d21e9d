using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Inkguard.Game.Tests.App;

public class RandomDrawTests
{
    /// <summary>
    /// Luck of its own (Random.Shared, a new Random) would make a seeded run, and so a replay, play
    /// out differently: the game's code may only draw from the runtime's source. Read from the
    /// compiled game, so no way of writing it slips past.
    /// </summary>
    [Fact]
    public void The_game_draws_only_from_the_runs_random_source()
    {
        using var file = File.OpenRead(typeof(Inkguard.Game.World.GameContext).Assembly.Location);
        using var pe = new PEReader(file);
        var reader = pe.GetMetadataReader();
        var own = new List<string>();
        foreach (var handle in reader.MemberReferences)
        {
            var member = reader.GetMemberReference(handle);
            if (member.Parent.Kind != HandleKind.TypeReference) continue;
            var type = reader.GetTypeReference((TypeReferenceHandle)member.Parent);
            if (reader.GetString(type.Namespace) != "System" || reader.GetString(type.Name) != "Random") continue;
            var name = reader.GetString(member.Name);
            if (name is "get_Shared" or ".ctor") own.Add(name == ".ctor" ? "new Random(...)" : "Random.Shared");
        }
        Assert.True(own.Count == 0, $"the game makes its own luck with {string.Join(", ", own.Distinct())}; draw from Runtime.Random instead");
    }
}
