namespace Nightrail.Game;

/// <summary>The monster's per-frame steps, one per state. Each runs its entry steps first when the state was just set.</summary>
public sealed partial class GorvanController
{
    // A goal is planned again only when it moved this far: the path stays exact without a search every frame.
    private const float ReplanDistance = 0.3f;
    private Vector3 plannedGoal = new(float.NaN);

    private bool Entering()
    {
        if (!changeState) return false;
        changeState = false;
        return true;
    }

    private void IdleStep()
    {
        if (Entering())
        {
            owner = "";
            StopAgent();
            timeIdleCheck = Time.time + timeIdle;
            chaseSound?.StopSound();
            useRoot = false;
        }
        SetLocomotion(0f);
        CheckTargetVisible();
        if (stateEnemy != StateEnemy.Idle) return; // the scan started a chase
        if (timeIdleCheck <= Time.time) SetState(StateEnemy.Patrol);
        else if (chaseTrain || unlimitedAttack) SetState(StateEnemy.Train);
    }

    private void PatrolStep()
    {
        if (Entering())
        {
            owner = "";
            chaseSound?.StopSound();
            if (agent is not null && waypoint.Exists())
            {
                StartAgent();
                agent.stoppingDistance = stopDistance;
                agent.speed = speedAgent;
                Plan(waypoint.position, force: true);
            }
        }
        // No goal, or no way there: the round counts as walked, and the monster rests and picks the next one.
        if (agent is null || !waypoint.Exists() || (!agent.pathPending && float.IsPositiveInfinity(agent.remainingDistance)))
        {
            SetState(StateEnemy.Idle);
            return;
        }
        useRoot = true;
        SetLocomotion(1f);
        UpdateRotation(agent.desiredVelocity, 0.8f);
        if (agent.remainingDistance <= agent.stoppingDistance && !agent.pathPending)
        {
            SetState(StateEnemy.Idle);
            return;
        }
        CheckTargetVisible();
        if (stateEnemy == StateEnemy.Patrol && (chaseTrain || unlimitedAttack)) SetState(StateEnemy.Train);
    }

    private void ChaseStep()
    {
        if (Entering())
        {
            if (agent is not null)
            {
                agent.speed = chaseSpeed;
                StartAgent();
                agent.stoppingDistance = stopDistanceAttack;
            }
            // A chase that nobody owns is given up below; an empty name would start the music for everyone.
            if (WithOwner) chaseSound?.StartSound(owner, transform.position);
            if (!isChasing)
            {
                startChaseEvt?.Accion();
                isChasing = true;
            }
            plannedGoal = new Vector3(float.NaN);
        }
        if (IamControlingThis())
        {
            // A chase nobody owns has no client to judge it or to take its blows: give it up.
            if (!PlayerVisible() || (Room is not null && !WithOwner))
            {
                chaseTrain = false;
                SetState(unlimitedAttack ? StateEnemy.Train : StateEnemy.Patrol);
                return;
            }
        }
        if (!target.Exists() && WithOwner) target = ManageGame.mg?.GetPlayerByName(owner);
        if (agent is null || !target.Exists())
        {
            StopAgent();
            return;
        }
        Plan(target.position, force: false);
        if (agent.pathPending) return;
        float remaining = agent.remainingDistance;
        if (remaining <= agent.stoppingDistance)
        {
            StopAgent();
            agent.velocity = Vector3.Zero;
            SetLocomotion(0f);
            if (remaining >= stopRotationDistance) UpdateRotation(target.position - transform.position, 0.7f);
            useRoot = false;
            if (timeAttackCheck <= Time.time) Strike();
        }
        else
        {
            Run(remaining);
            UpdateRotation(agent.desiredVelocity, 0.9f);
            useRoot = true;
        }
    }

    /// <summary>A blow at the chased player: only his own client hurts him; every client plays it.</summary>
    private void Strike()
    {
        if (WithOwner && IamOwner)
        {
            Log.Info("atacando al jugador");
            ManageEvent.eventos?.AttackPlayer.Invoke(DamagePlayer, transform.forward);
        }
        attackEvt?.Accion();
        timeAttackCheck = Time.time + timeAttack;
        animController?.SetTrigger("attack");
        strikes++;
    }

    private void TrainStep()
    {
        if (Entering())
        {
            owner = "";
            if (agent is not null)
            {
                StartAgent();
                agent.speed = chaseSpeed;
                agent.stoppingDistance = stopDistanceAttackTrain;
            }
            chaseSound?.StartSound("", transform.position);
            if (!isChasing)
            {
                startChaseEvt?.Accion();
                isChasing = true;
            }
            plannedGoal = new Vector3(float.NaN);
        }
        if (agent is not null && defaultTarget.Exists())
        {
            Plan(defaultTarget.position, force: false);
            if (!agent.pathPending)
            {
                StartAgent();
                float remaining = agent.remainingDistance;
                if (remaining <= agent.stoppingDistance)
                {
                    agent.speed = 0f;
                    agent.velocity = Vector3.Zero;
                    SetLocomotion(0f);
                    AttackTrain();
                    useRoot = false;
                }
                else
                {
                    Run(remaining);
                    UpdateRotation(agent.desiredVelocity, 0.8f);
                    useRoot = true;
                }
            }
        }
        else
        {
            StopAgent();
            SetLocomotion(0f);
        }
        if (!chaseTrain && !unlimitedAttack)
        {
            SetState(StateEnemy.Patrol);
            return;
        }
        CheckTargetVisible();
    }

    private void WaitStep()
    {
        if (Entering())
        {
            StopAgent();
        }
        SetLocomotion(0f);
        useRoot = false;
        CheckTargetVisible();
        if (stateEnemy != StateEnemy.Wait) return;
        if (canSeeTarget && IamOwner) SetState(StateEnemy.Chase);
        else if (unlimitedAttack) SetState(StateEnemy.Train);
        // A client that has just come to decide (the chased player left, the master changed) finds the
        // copy waiting for a decision nobody will send: it sends one.
        else if (Room is not null && IamControlingThis() && !RequestInFlight) SetState(StateEnemy.Patrol);
    }

    /// <summary>Runs when far, chases at pace when near.</summary>
    private void Run(float remaining)
    {
        StartAgent();
        bool far = remaining > maxDistanceToRun;
        agent!.speed = far ? chaseSpeed * 1.4f : chaseSpeed;
        SetLocomotion(far ? 2f : 1.4f);
    }

    private void Plan(Vector3 goal, bool force)
    {
        if (!force && Vector3.DistanceSquared(goal, plannedGoal) < ReplanDistance * ReplanDistance && (agent!.hasPath || agent.pathPending)) return;
        plannedGoal = goal;
        agent!.SetDestination(goal);
    }
}
