using System.Numerics;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Templates;

namespace Tumblewick.Platform.Scene;

/// <summary>What a host hands the scene when it makes it.</summary>
public sealed record SceneSettings(GameLog Log, PrefStore Prefs, TemplateLibrary Templates, PlatformServices Services, Vector2 ScreenSize, int Seed);
