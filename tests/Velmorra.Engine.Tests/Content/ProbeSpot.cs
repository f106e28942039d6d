using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Content;

/// <summary>A nested record with a reference of its own.</summary>
public sealed class ProbeSpot
{
    public string name = string.Empty;
    public Vector3 position;
    public Transform? anchor;
}
