namespace Nightrail.Game;

/// <summary>The patrolling enemy's per-frame steps, one per state; entry steps run once after a state change.</summary>
public sealed partial class EnemyController
{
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
            timeToWaitCheck = Time.time + timeToWait;
        }
        if (!IsDecider) return;
        CheckTargetVisible();
        if (canSeeTarget)
        {
            SetState(StateEnemy.Chase);
            return;
        }
        if (timeToWaitCheck <= Time.time) SetState(StateEnemy.Patrol);
        else if (chaseTrain) SetState(StateEnemy.Train);
    }

    private void PatrolStep()
    {
        if (Entering())
        {
            owner = "";
            if (agent is not null && waypoint.Exists())
            {
                StartAgent();
                agent.speed = speed;
                agent.stoppingDistance = stopDistance;
                agent.SetDestination(waypoint.position);
            }
        }
        if (agent is null) return;
        // No goal, or no way there: the leg counts as walked, and the enemy rests and picks the next one.
        bool noWay = !waypoint.Exists() || (!agent.pathPending && float.IsPositiveInfinity(agent.remainingDistance));
        if (noWay || (!agent.pathPending && agent.remainingDistance <= agent.stoppingDistance))
        {
            StopAgent();
            if (IsDecider) SetState(StateEnemy.Idle);
            return;
        }
        Face(agent.desiredVelocity);
        if (!IsDecider) return;
        CheckTargetVisible();
        if (canSeeTarget) SetState(StateEnemy.Chase);
    }

    private void ChaseStep()
    {
        if (Entering() && agent is not null)
        {
            agent.speed = chaseSpeed;
            StartAgent();
            agent.stoppingDistance = stopDistanceAttack;
        }
        if (!PlayerVisible())
        {
            LostPlayer();
            return;
        }
        RequestDestination(target);
        if (agent is not null && !agent.pathPending && agent.remainingDistance < agent.stoppingDistance)
        {
            SetState(StateEnemy.Attack, local: true);
            return;
        }
        if (agent is not null) Face(agent.desiredVelocity);
    }

    private void AttackStep()
    {
        if (Entering()) StopAgent();
        if (!PlayerVisible())
        {
            LostPlayer();
            return;
        }
        RequestDestination(target);
        if (agent is not null && !agent.pathPending && agent.remainingDistance >= agent.stoppingDistance)
        {
            SetState(StateEnemy.Chase, local: true);
            return;
        }
        if (delayAttackTimeCheck <= Time.time)
        {
            // The snap is shown only: this enemy hurts nobody by itself.
            delayAttackTimeCheck = Time.time + delayAttackTime;
            animController?.SetTrigger("attack");
            Snaps++;
        }
        Face(target!.position - transform.position);
    }

    /// <summary>The chased player is out of sight: the decider sends the enemy back to the train or its round; any other copy waits for that.</summary>
    private void LostPlayer()
    {
        if (IsDecider) SetState(chaseTrain ? StateEnemy.Train : StateEnemy.Patrol);
        else
        {
            stateEnemy = StateEnemy.Wait;
            StopAgent();
        }
    }

    private void TrainStep()
    {
        changeState = false;
        owner = "";
        target = null;
        if (agent is not null)
        {
            agent.speed = chaseSpeed;
            StartAgent();
            agent.stoppingDistance = TrainStopDistance;
            RequestDestination(defaultTarget);
            if (!agent.pathPending)
            {
                float remaining = agent.remainingDistance;
                if (remaining > maxDistanceToIncrementSpeed) agent.speed = chaseSpeed * 2f;
                else if (remaining <= agent.stoppingDistance) AttackTrain();
            }
            if (agent.remainingDistance > agent.stoppingDistance) Face(agent.desiredVelocity);
            else if (defaultTarget.Exists()) Face(defaultTarget.forward);
        }
        if (!chaseTrain) SetState(StateEnemy.Patrol);
    }

    private void WaitStep()
    {
        // A decision that never comes (the master left with it in flight) is taken again by whoever decides now.
        if (IsDecider && Room is not null && Time.time - waitingSince > WaitTimeout) SetState(StateEnemy.Patrol);
    }

    /// <summary>Steers to a goal at most once per <see cref="timeToCalculatePath"/>: never without a goal, never while a path is being worked out.</summary>
    private void RequestDestination(Transform? goal)
    {
        if (agent is null || !goal.Exists()) return;
        if (Time.time < timeCalculatePath || agent.pathPending) return;
        timeCalculatePath = Time.time + timeToCalculatePath;
        agent.SetDestination(goal.position);
    }

    /// <summary>Turns toward a horizontal direction; the copies that show the master's pose are turned by it.</summary>
    private void Face(Vector3 direction)
    {
        if (Streamed) return;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        float t = Math.Clamp(speedRotation * Time.deltaTime, 0f, 1f);
        transform.rotation = Rotation.Slerp(transform.rotation, Rotation.LookRotation(flat), t);
    }
}
