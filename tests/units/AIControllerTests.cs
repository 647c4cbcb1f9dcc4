/*
 * Checks that Walk on an AIController passes its target to the NavigationAgent on the same object,
 * whether that agent was assigned beforehand or the field was left null.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Navigation;
using TopCover.Tests.Support;
using TopCover.Units;

namespace TopCover.Tests.Units;

public sealed class AIControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walk_sends_the_object_s_agent_to_the_target(bool agentPlacedFirst)
    {
        using var t = new TestWorld().WithEmptyScene();
        var walker = new SceneObject("Walker");
        var placed = agentPlacedFirst ? walker.AddComponent<NavigationAgent>() : null;
        var controller = walker.AddComponent<AIController>(ai => ai.navMeshAgent = placed!);

        controller.Walk(new Vector3(3f, 0f, 4f));

        var agent = walker.GetComponent<NavigationAgent>()!;
        Assert.Same(agent, controller.navMeshAgent);
        Assert.Equal(new Vector3(3f, 0f, 4f), agent.Destination);
        // Collecting all the agents shows that Walk uses the one placed first instead of adding
        // another beside it.
        var agents = new List<NavigationAgent>();
        walker.GetComponents(agents);
        Assert.Single(agents);
    }
}
