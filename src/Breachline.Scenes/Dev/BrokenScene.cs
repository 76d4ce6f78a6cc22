using Breachline.Engine;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Dev;

/// <summary>A developer scene that fails to build on purpose, to see and check the error screen (--scene broken).</summary>
public static class BrokenScene
{
    public const string Name = "broken";

    public static void Build(Scene scene)
    {
        new GameObject("Half-built object");
        throw new ContentException("content/levels/level-99.json", 3, 14, "$.PlayerStartPose.position", "expected three numbers [x, y, z] (a deliberate fault of the developer scene)");
    }
}
