/*
 * Loads one scene written as JSON and checks, through physics and navigation results, that the
 * component members named in it took effect. The host is stepped first so bodies can settle, then
 * raycasts and component lookups inspect the outcome, and a second run of steps moves the agent.
 */
using System.Numerics;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Tests.Content;

namespace Velmorra.Engine.Tests.Physics;

public sealed class SceneFileTests : IDisposable
{
    private readonly ContentFixture _content = new();

    [Fact]
    public void Physics_and_navigation_components_are_configured_by_their_member_names()
    {
        _content.Objects(
            "Room",
            """    { "id": "floor", "transform": { "position": [0, -0.5, 0] }, "components": [{ "type": "NavigationStatic" }, { "type": "BoxCollider", "Size": [20, 1, 20] }] }""",
            """    { "id": "zone", "transform": { "position": [0, 1, 4] }, "components": [{ "type": "BoxCollider", "Size": [2, 2, 2], "IsTrigger": true }] }""",
            """    { "id": "pipe", "transform": { "position": [5, 0.3, 0] }, "components": [{ "type": "CapsuleCollider", "Radius": 0.2, "Height": 3, "Direction": 2 }] }""",
            """    { "id": "vase", "transform": { "position": [-3, 2, 0] }, "components": [{ "type": "SphereCollider", "Radius": 0.25 }, { "type": "Rigidbody", "Mass": 2 }] }""",
            """    { "id": "lock", "transform": { "position": [-5, 1.5, 0] }, "components": [{ "type": "BoxCollider", "Size": [0.2, 0.3, 0.1] }, { "type": "Rigidbody", "IsKinematic": true }] }""",
            """    { "id": "player", "tag": "Player", "layer": 3, "transform": { "position": [0, 1, -4] }, "components": [{ "type": "CharacterController", "Height": 1.8, "Radius": 0.35, "Center": [0, 0, 0], "SlopeLimit": 40, "StepOffset": 0.25 }] }""",
            """    { "id": "ghost", "transform": { "position": [0, 0, 6] }, "components": [{ "type": "NavMeshAgent", "Speed": 2, "StoppingDistance": 0.5, "AngularSpeed": 360, "Acceleration": 10 }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Room");
        var physics = PhysicsWorld.For(host);

        // Ninety steps of 1/60 s give the vase 1.5 simulated seconds to fall and come to rest.
        for (var i = 0; i < 90; i++)
        {
            host.Step(1f / 60f);
        }

        // The floor's centre is at -0.5 and its height is 1, so its top is at 0 and a sphere of
        // radius 0.25 rests with its centre near 0.25.
        Assert.InRange(host.Find("vase")!.Transform.Position.Y, 0.2f, 0.3f);
        // IsKinematic must have been read, because the lock hangs in the air and would otherwise
        // fall.
        Assert.Equal(1.5f, host.Find("lock")!.Transform.Position.Y, 3);
        Assert.True(physics.Raycast(new Vector3(5, 0.3f, -5), Vector3.UnitZ, out var pipe, 10f));
        // With Direction 2 the capsule lies along Z and its near end is at -3 / 2 = -1.5, which is
        // 3.5 from the ray's start at -5. An upright capsule would be hit at about 4.8.
        Assert.Equal(3.5f, pipe.Distance, 2);
        Assert.True(physics.Raycast(new Vector3(0, 1, -8), Vector3.UnitZ, out var player, 10f));
        Assert.Equal("player", player.GameObject.Name);
        var cc = host.Find("player")!.GetComponent<CharacterController>()!;
        Assert.Equal((40f, 0.25f), (cc.SlopeLimit, cc.StepOffset));

        var agent = host.Find("ghost")!.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.SetDestination(new Vector3(0, 0, 0)));
        for (var i = 0; i < 240; i++)
        {
            host.Step(1f / 60f);
        }

        // The agent has 4 s to cover 6 units at speed 2, and it halts about its StoppingDistance
        // of 0.5 short of the target instead of on it.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, Vector3.Zero), 0.4f, 0.55f);
    }

    public void Dispose() => _content.Dispose();
}
