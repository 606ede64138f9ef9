using System.Numerics;
using System.Text.Json.Nodes;

namespace Tumblewick.Platform.Templates;

/// <summary>One object of a template: what a copy of it is made from.</summary>
public sealed class TemplateNode
{
    public string Name = "object";
    public string Tag = "";
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale = Vector3.One;
    public List<ComponentEntry> Components = new();
    public List<TemplateNode> Children = new();
}

/// <summary>A component by its class name with the field values the template gives it.</summary>
public sealed record ComponentEntry(string Type, JsonObject Fields);

/// <summary>A loaded template, ready to be copied into the scene any number of times.</summary>
public sealed class Template
{
    public string Path { get; }
    public TemplateNode Root { get; }

    public Template(string path, TemplateNode root)
    {
        Path = path;
        Root = root;
    }
}
