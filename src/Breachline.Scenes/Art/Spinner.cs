using Breachline.Engine;

namespace Breachline.Scenes;

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
}
