using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Navigation;

namespace TopCover.Units;

/// <summary>Sends the navigation agent of its object to a point.</summary>
public class AIController : Component
{
    public NavigationAgent navMeshAgent = null!;

    public void Walk(Vector3 target) => navMeshAgent.SetDestination(target);

    // The component cannot work without an agent on its own object, so it brings one.
    protected override void OnCreated()
    {
        if (navMeshAgent != null)
            return;
        navMeshAgent = GetComponent<NavigationAgent>() ?? SceneObject.AddComponent<NavigationAgent>();
    }
}
