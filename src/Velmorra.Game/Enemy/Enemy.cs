using Velmorra.Engine.Navigation;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Enemy;

/// <summary>
/// The standard-mode ghost. This first version is a figure the level places and restarts;
/// patrol, perception and the catch come with the ghost's own work.
/// </summary>
public class Enemy : Behaviour
{
    public bool seePlayer;
    public int penjinakItemId = -1;

    public void RestartEnemyStats()
    {
        StopAllCoroutines();
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = true;
        }

        seePlayer = false;
    }

    public void SendHidePlace()
    {
    }

    public void SetanJinak()
    {
    }
}
