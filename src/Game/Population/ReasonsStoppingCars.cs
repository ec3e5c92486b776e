using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// The stop and slow rules of traffic cars and cyclists. Each writes the caller's target speed
/// (<c>moveSpeed</c>) and stop flag (<c>tempStop</c>) through references; "half" is half the cruise
/// speed, "full" the cruise speed itself; what a rule does not mention is left as it was.
/// </summary>
public static class ReasonsStoppingCars
{
    /// <summary>Distance under which the player's car or a pedestrian ahead stops a car.</summary>
    public const float PlayerStopDistance = 8f;

    /// <summary>Following distance behind a cyclist.</summary>
    public const float BcycleDistance = 9f;

    /// <summary>A traffic car <paramref name="distance"/> ahead, seen by a car whose body is <paramref name="rigbody"/>.</summary>
    public static void CarInView(SceneObject go, Rigidbody? rigbody, float distance, float startSpeed, ref float moveSpeed, ref bool tempStop, float distanceToCar)
    {
        var ahead = go.GetComponentInParent<CarAIController>();
        bool aheadStopped = ahead != null && ahead.TEMP_STOP;
        float aheadSpeed = (ahead?.Body ?? go.GetComponentInParent<Rigidbody>())?.velocity.Length() ?? 0f;
        float ownSpeed = rigbody?.velocity.Length() ?? 0f;
        Follow(aheadStopped, aheadSpeed, ownSpeed, distance, startSpeed, ref moveSpeed, ref tempStop, distanceToCar);
    }

    /// <summary>A car this much faster than a rider ahead eases off before it is close (m/s).</summary>
    public const float BcycleClosingSpeed = 1f;

    /// <summary>
    /// A cyclist ahead: the car rule with a following distance of 9 m and the rider's own stop flag and
    /// speed; a car closing on a slower rider goes at half speed while still far, so that it can stop
    /// behind the rider in the 9 m instead of running into it.
    /// </summary>
    public static void BcycleGyroInView(ITrafficRider? controller, Rigidbody? rigbody, float distance, float startSpeed, ref float moveSpeed, ref bool tempStop)
    {
        if (controller is null) return;
        float riderSpeed = controller.Body?.velocity.Length() ?? 0f;
        float ownSpeed = rigbody?.velocity.Length() ?? 0f;
        if (distance >= BcycleDistance && ownSpeed > riderSpeed + BcycleClosingSpeed)
        {
            moveSpeed = 0.5f * startSpeed;
            tempStop = false;
            return;
        }
        Follow(controller.TempStop, riderSpeed, ownSpeed, distance, startSpeed, ref moveSpeed, ref tempStop, BcycleDistance);
    }

    /// <summary>
    /// The player's car or a pedestrian ahead: closer than 8 m the car stops; farther it goes on at
    /// half speed (its stop is released, or a car once stopped would stay stopped while the other
    /// stays in sight).
    /// </summary>
    public static void PlayerInView(SceneObject? player, float distance, float startSpeed, ref float moveSpeed, ref bool tempStop)
    {
        if (distance < PlayerStopDistance) tempStop = true;
        else
        {
            moveSpeed = 0.5f * startSpeed;
            tempStop = false;
        }
    }

    /// <summary>A pedestrian crossing ahead with its traffic light.</summary>
    public static void SemaphoreInView(SemaphorePeople semaphore, float distance, float startSpeed, bool insideSemaphore, ref float moveSpeed, ref bool tempStop, float distanceToSem) =>
        Crossing(semaphore.CAR_CAN, semaphore.HOW_MANY > 0, semaphore.FLICKER, distance, startSpeed, insideSemaphore, ref moveSpeed, ref tempStop, distanceToSem);

    /// <summary>The following rule: behind a car that is <paramref name="aheadSpeed"/> fast (m/s) and maybe stopped.</summary>
    public static void Follow(bool aheadStopped, float aheadSpeed, float ownSpeed, float distance, float startSpeed, ref float moveSpeed, ref bool tempStop, float distanceToCar)
    {
        if (distance >= distanceToCar)
        {
            moveSpeed = aheadStopped ? 0.5f * startSpeed : startSpeed;
            tempStop = false;
            return;
        }
        if (aheadSpeed < ownSpeed) tempStop = true;
        else if (!aheadStopped) tempStop = false;
    }

    /// <summary>The crossing rule from the light's state: cars may pass, somebody on the crossing, green about to end.</summary>
    public static void Crossing(bool carCan, bool somebodyOn, bool flicker, float distance, float startSpeed, bool insideSemaphore, ref float moveSpeed, ref bool tempStop, float distanceToSem)
    {
        if (distance < distanceToSem)
        {
            if (carCan ? !somebodyOn : insideSemaphore && !somebodyOn)
            {
                moveSpeed = startSpeed;
                tempStop = false;
            }
            else tempStop = true;
            return;
        }
        if (carCan && somebodyOn) { moveSpeed = 0.5f * startSpeed; return; }
        if (carCan && !flicker)
        {
            moveSpeed = startSpeed;
            tempStop = false;
            return;
        }
        if (insideSemaphore)
        {
            moveSpeed = startSpeed;
            tempStop = false;
        }
        else moveSpeed = 0.5f * startSpeed;
    }
}
