using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Player;

namespace Velmorra.Game.Enemy;

/// <summary>
/// The standard-mode ghost. There is no state variable: six guarded steps run every frame in a
/// fixed order (sight, catch, doors, last-seen point, patrol, hiding place), and a later step's
/// destination replaces an earlier one's. Perception and search are in the other parts of this
/// class, the catch, the ambience and taming in <c>Enemy.Catch.cs</c>.
/// </summary>
public partial class Enemy : Behaviour
{
    // The zero vector stands for "no point"; anything this close to the origin counts as none.
    private const float NoPointSquared = 9.99999944e-11f;

    public PlayerController player = null!;
    public Transform head = null!;
    public NavMeshAgent agent = null!;
    public float magnit;
    public Animator animator = null!;
    public int doorsLayer;
    public float seeDistance = 15f;
    public Vector2 enemyFOV = new(0f, 60f);
    public float closeDistance = 4f;
    public float lostTime = 3f;
    public float patrolTime = 4f;
    public bool seePlayer;
    public bool chasePlayer;
    public bool searchPlayer;
    public int searchState;
    public HidePlace? playerHidePlace;
    public AudioClip[] footSteps = [];
    public AudioClip? catchSound;
    public AudioClip? hitSound;
    public AudioSource AS = null!;
    public Transform[] wayPoints = [];
    public float wayPointWaitTime = 3f;
    public int wpID = -1;
    public float playerLookSpeed = 180f;
    public float catchDistance = 1.2f;
    public int catchPlayerState;
    public Vector3 lastSawPoint;
    // An id no item has, so a scene that forgets it cannot be tamed with an empty hand (-1).
    public int penjinakItemId = -2;
    public GameObject harmGhostModel = null!;
    public GameObject hamrlessGhostModel = null!;
    public bool setanIsJinak;
    public AudioClip? setanHarmlessSfx;
    private GameplayManager? _gameplayManager;

    private NavigationWorld? _navigation;

    private NavigationWorld Navigation => _navigation ??= NavigationWorld.For(Host);

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>()!;
        animator = GetComponent<Animator>()!;
        AS = GetComponent<AudioSource>()!;
        wpID = -1;
        lastSawPoint = Vector3.Zero;
        if (agent == null || animator == null || AS == null)
        {
            // Without its agent, animator or voice the ghost cannot take a step; say so once and stand.
            Debug.Error($"Enemy '{GameObject.Name}' needs a NavMeshAgent, an Animator and an AudioSource on its own object; it stays still.");
            Enabled = false;
        }
    }

    protected override void Start()
    {
        _gameplayManager = GameplayManager.In(Host);
        if (_gameplayManager == null)
        {
            // A scene without a level flow (a test room, the sandbox): the ghost walks at its agent's speed, with no ambience.
            _gameplayManager = null;
            Debug.Warning($"Enemy '{GameObject.Name}': no GameplayManager in the scene; no danger ambience, agent speed {agent.Speed}.");
            return;
        }

        agent.Speed = _gameplayManager.enemySpeed;
    }

    protected override void Update()
    {
        AmbientChange();

        // A paused level stands still, and she with it: her steps run every frame, and at time
        // scale 0 they would still see the player and begin a kill under the pause panel.
        if (setanIsJinak || Time.TimeScale == 0f)
        {
            return;
        }

        SearchPlayer();
        CatchingPlayer();
        DoorCheck();
        CheckLastPoint();
        PatrolWayPoints();
        CheckHidePlace();
        if (agent.Enabled)
        {
            magnit = agent.Velocity.Length();
            animator.SetFloat("Magnitude", magnit);
            // Only the figure's pose: in a chase her arms come up.
            animator.SetBool("Chase", chasePlayer);
        }
        else
        {
            animator.SetFloat("Magnitude", 0f);
        }
    }

    /// <summary>The player entered a hiding place in sight; the hiding place is already the player's.</summary>
    public void SendHidePlace()
    {
        lastSawPoint = Vector3.Zero;
        playerHidePlace = player.hidePlace;
    }

    /// <summary>A noise calls the ghost to a point, unless it sees the player.</summary>
    public void CallEnemy(Vector3 pos)
    {
        if (seePlayer)
        {
            return;
        }

        lastSawPoint = SnapToMesh(pos, 1f);
        searchState = 0;
    }

    public void EnemySetDestination(Vector3 pos)
    {
        if (!agent.Enabled)
        {
            return;
        }

        animator.SetBool("Patrol", false);
        agent.SetDestination(pos);
    }

    public void ResetSearchStates()
    {
        wpID = -1;
        searchState = 0;
        searchPlayer = false;
        animator.SetBool("Patrol", false);
    }

    /// <summary>
    /// Gives the agent back its legs. Our agent would carry on to the destination it had when it
    /// was disabled; the ghost counts on a re-enabled agent standing until it is told where to go
    /// (after a respawn she must not walk back to where she last killed).
    /// </summary>
    private void EnableAgent()
    {
        agent.Enabled = true;
        agent.ResetPath();
    }

    /// <summary>Whether a point stands for "none" (the zero vector, approximately).</summary>
    public static bool IsNoPoint(Vector3 point) => point.LengthSquared() < NoPointSquared;

    /// <summary>The nearest mesh point within the distance, or the point itself when there is none.</summary>
    private Vector3 SnapToMesh(Vector3 point, float maxDistance) =>
        Navigation.SamplePosition(point, out var hit, maxDistance) ? hit.Position : point;

    private Vector3 PlayerPosition => player.Transform.Position;

    private float DeltaTime => Time.DeltaTime;
}
