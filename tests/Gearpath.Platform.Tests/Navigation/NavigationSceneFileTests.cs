/*
 * Carries a scene from JSON text to a walking agent: the files are written to a content folder,
 * loaded through a component registry into a headless host, and stepped until the agent should
 * have arrived. The files must exist before the scene list is read, and the scene must be loaded
 * before the agent can be looked up by name. The content folder belongs to the test instance and
 * is disposed with it.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Tests.SceneData;

namespace Gearpath.Platform.Tests.Navigation;

public sealed class NavigationSceneFileTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_level_file_with_walkable_floors_a_link_and_an_agent_is_walked_across()
    {
        _content.Write("scenes/scenes.json", """{ "scenes": [{ "name": "Level", "file": "Level.json" }] }""");
        // Floor A's top is at −0.5 + 0.5 = 0 over x 0 to 4, Floor B's at −1 + 0.5 = −0.5 over x 6
        // to 10. That leaves a 2 m gap, which only the one-way link from x 3.9 to x 6.2 spans.
        _content.Write("scenes/Level.json", """
            {
              "objects": [
                { "id": "a", "name": "Floor A", "transform": { "position": [2, -0.5, 2] },
                  "components": [{ "type": "BoxCollider", "fields": { "Size": [4, 1, 4], "Walkable": true } }] },
                { "id": "b", "name": "Floor B", "transform": { "position": [8, -1, 2] },
                  "components": [{ "type": "BoxCollider", "fields": { "Size": [4, 1, 4], "Walkable": true } }] },
                { "id": "from", "name": "Jump start", "transform": { "position": [3.9, 0, 2] } },
                { "id": "to", "name": "Jump end", "transform": { "position": [6.2, -0.5, 2] } },
                { "id": "jump", "name": "Jump",
                  "components": [{ "type": "OffMeshLink", "fields": { "Start": { "ref": "from" }, "End": { "ref": "to" }, "Bidirectional": false } }] },
                { "id": "hero", "name": "Hero", "transform": { "position": [1, 1, 2] },
                  "components": [
                    { "type": "CapsuleCollider", "fields": { "Radius": 0.3 } },
                    { "type": "NavMeshAgent", "fields": { "Radius": 0.3, "BaseOffset": 1, "Speed": 5, "Acceleration": 25, "StoppingDistance": 0.1, "AutoTraverseOffMeshLink": true } },
                    { "type": "ThirdPersonCharacter", "fields": { "TurnSpeed": 720, "RunSpeed": 5 } }
                  ] }
              ]
            }
            """);
        // The component type names in the JSON are looked up in this registry, so it is filled
        // before the content is read.
        var registry = new ComponentRegistry().RegisterAssembly(typeof(NavMeshAgent).Assembly);
        var host = new HeadlessHost(GameContent.LoadSceneList(_content.Root, registry));
        host.Load("Level");
        var agent = host.Engine.Find("Hero")!.GetComponent<NavMeshAgent>()!;

        Assert.True(agent.SetDestination(new Vector3(9f, -0.5f, 2f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        host.StepSeconds(4f);

        // The goal is x 9 and the stopping distance 0.1, hence 8.9; the height is the floor's −0.5
        // plus the base offset of 1.
        Assert.Equal(new Vector3(8.9f, 0.5f, 2f), agent.Transform.Position, new Vector3Comparer(0.02f));
        Assert.Equal(0.1f, agent.StoppingDistance);
    }
}
