using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Enemy;

/// <summary>On anything that can make a noise: calls the ghost to where the noise was.</summary>
public sealed class EnemyCall : Behaviour
{
    public Enemy? enemy;

    protected override void Awake()
    {
        var ghost = Host.FindWithTag("Enemy");
        enemy = ghost?.GetComponent<Enemy>();
    }

    public void CallEnemy()
    {
        // A noise must never break whatever made it: a failed call is only written down.
        try
        {
            if (enemy == null || enemy.IsDestroyed)
            {
                throw new InvalidOperationException($"no ghost to call from '{GameObject.Name}' (no object tagged \"Enemy\" with an Enemy when it was created)");
            }

            enemy.CallEnemy(Transform.Position);
        }
        catch (Exception ex)
        {
            Debug.Log(ex.Message);
        }
    }
}
