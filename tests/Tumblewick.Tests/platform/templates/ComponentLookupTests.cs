using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Templates;

namespace Tumblewick.Tests;

/// <summary>Templates name their components by class name: every component of the game is found by its name, and quickly.</summary>
public class ComponentLookupTests
{
    static readonly Type[] Components = typeof(Component).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract).ToArray();

    [Fact]
    public void Every_component_is_found_by_its_name()
    {
        var wrong = Components.Where(t => FieldBinder.ComponentType(t.Name) != t).Select(t => t.FullName).ToList();
        Assert.Empty(wrong);
        Assert.Null(FieldBinder.ComponentType("NoSuchComponent"));
        // a class of the game that is not a component is not one by name either
        Assert.Null(FieldBinder.ComponentType(nameof(FieldBinder)));
    }

    [Fact]
    public void Every_component_a_template_can_name_lives_where_the_lookup_looks_first()
    {
        // one outside these folders is still found, but only after every type of the game is loaded at start
        var elsewhere = Components.Where(t => !t.IsNested && !FieldBinder.Homes.Contains(t.Namespace)).Select(t => t.FullName).ToList();
        Assert.Empty(elsewhere);
    }
}
