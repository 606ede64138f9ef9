using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using Tumblewick.Setup;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Tumblewick.Tests;

/// <summary>
/// Which way the game's folders may reach: the engine layer knows nothing of the game, and play
/// and the services never name a screen; they call narrow interfaces that the screens answer,
/// and the scene's setup connects the two.
/// </summary>
public class DependencyTests
{
    static readonly Architecture Game = new ArchLoader().LoadAssemblies(typeof(GameSceneBuilder).Assembly).Build();

    static string Folders(params string[] names) => $@"^Tumblewick\.({string.Join("|", names)})(\..+)?$";

    public static TheoryData<string, string, string> Rules => new()
    {
        // who, must not name, why
        { Folders("Platform"), Folders("Play", "Screens", "Services", "Localisation", "Setup", "Authoring"), "the engine layer names no game namespace" },
        { Folders("Play", "Services"), Folders("Screens"), "play and the services name no screen class" },
        { Folders("Play", "Screens", "Services", "Localisation"), Folders("Setup", "Authoring"), "only the setup and the tools wire the game together" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_folder_reaches_only_where_it_may(string who, string forbidden, string because)
    {
        IArchRule rule = Types().That().ResideInNamespaceMatching(who)
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(forbidden))
            .Because(because);
        rule.Check(Game);
    }
}
