/*
 * Runs a fresh GhostHouse for 60 rounds of 0.25 s, 15 s in all, printing the ghost's state after
 * each and then the log; with no assertions, only an exception fails it.
 */
namespace Velmorra.Game.Tests.Enemy;

public class ScratchTests
{
    [Fact]
    public void Explore()
    {
        using var h = new GhostHouse();
        for (var i = 0; i < 60; i++)
        {
            h.Run(0.25);
            var g = h.Ghost;
            Console.WriteLine($"t={h.Host.Time.TimeAsDouble:F2} pos={g.Transform.Position} wp={g.wpID} see={g.seePlayer} mag={g.magnit:F2} state={h.Ghost.animator.CurrentStateName} d={(g.wpID>=0? h.Distance(g.wayPoints[g.wpID].Position):-1):F5} speed={h.Agent.Speed} seq={h.Host.Sequences.RunningCount}");
        }
        foreach (var l in h.Host.Log.Lines) Console.WriteLine("LOG " + l.Text);
    }
}
