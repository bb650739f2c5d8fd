using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.warehouse;

/// <summary>The zone that lets the chaser loose and swaps the old doors for the new ones, once.</summary>
public class TriggerForStartChase : Component, IFrameHandler, ITriggerHandler
{
    public SceneObject EnemyOB = null!;

    public enemy _enemy = null!;

    private bool IsInside;

    // Set once the chase has started.
    private bool SpamStoper;

    public SceneObject OldDoors = null!;

    public SceneObject NewDoors = null!;

    public Animator DorritAnim = null!;

    /// <summary>True once the chase has started.</summary>
    public bool ChaseStarted => SpamStoper;

    protected override void OnStart()
    {
        EnemyOB.SetActive(false);
        OldDoors.SetActive(true);
        NewDoors.SetActive(false);
        _enemy.FollowPlayer = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsInside && !SpamStoper)
        {
            IsInside = true;
        }
    }

    // Leaving changes nothing: the chase, once started, goes on.
    public void OnTriggerLeave(Collider other)
    {
    }

    public void OnFrame()
    {
        if (IsInside && !SpamStoper)
        {
            EnemyOB.SetActive(true);
            SpamStoper = true;
            _enemy.FollowPlayer = true;
            OldDoors.SetActive(false);
            NewDoors.SetActive(true);
            DorritAnim.SetBool("Walk", true);
        }
    }
}
