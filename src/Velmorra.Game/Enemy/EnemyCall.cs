using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Enemy;

/// <summary>On anything that can make a noise: calls the ghost to where the noise was.</summary>
public sealed class EnemyCall : Behaviour
{
    public Enemy? enemy;

    protected override void Awake() => enemy = FindGhost();

    public void CallEnemy()
    {
        // A level keeps her hidden until the first respawn, so at set-up there may have been no
        // active ghost to find: look again when the noise is made.
        if (enemy == null || enemy.IsDestroyed)
        {
            enemy = FindGhost();
        }

        // A noise must never break whatever made it: a failed call is only written down.
        try
        {
            if (enemy == null)
            {
                throw new InvalidOperationException($"no ghost to call from '{GameObject.Name}' (no object tagged \"Enemy\" with an Enemy)");
            }

            enemy.CallEnemy(Transform.Position);
        }
        catch (Exception ex)
        {
            Debug.Log(ex.Message);
        }
    }

    /// <summary>The first object tagged "Enemy" that carries an Enemy, hidden or not.</summary>
    private Enemy? FindGhost()
    {
        foreach (var go in Host.AllObjects(includeInactive: true))
        {
            if (go.Tag == "Enemy" && !go.IsDestroyed && go.GetComponent<Enemy>() is { } ghost)
            {
                return ghost;
            }
        }

        return null;
    }
}
