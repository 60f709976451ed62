namespace Curbside.Game.Traffic;

/// <summary>
/// How the city's traffic drives: the intelligent-driver rule it keeps its distance with, how it slows for turns and
/// stop lines, how it pulls out round something standing in its lane, and how its wheels and lamps follow. Speeds in
/// m/s, accelerations in m/s², distances in metres, times in seconds. The manager's own settings say when a car gives
/// up, passes or makes way for a siren; this is how it drives meanwhile.
/// </summary>
public sealed record TrafficDriverModel
{
    // ---- the intelligent-driver rule

    /// <summary>Acceleration from a standstill on a clear road.</summary>
    public float MaxAcceleration { get; init; } = 2.2f;

    /// <summary>Braking the rule plans with to keep its distance.</summary>
    public float ComfortableBraking { get; init; } = 3f;

    /// <summary>Distance kept to what is ahead at a standstill.</summary>
    public float MinimumGap { get; init; } = 2.5f;

    /// <summary>Seconds of travel kept to the car ahead.</summary>
    public float Headway { get; init; } = 1.2f;

    /// <summary>The rule's wanted speed is never taken as less than this, so a car told to stop does not divide by nothing.</summary>
    public float LeastWantedSpeed { get; init; } = 0.5f;

    /// <summary>Hardest braking of all, and a car told to halt brakes this many times as hard as it likes to.</summary>
    public float MaxDeceleration { get; init; } = 9f;
    public float HaltBrakingFactor { get; init; } = 1.5f;

    /// <summary>Closer than this to what is ahead the car stands.</summary>
    public float StopGap { get; init; } = 0.4f;

    /// <summary>The rule only creeps up on something standing: slower than this, within this of the gap it wants, it stops.</summary>
    public float CreepStopSpeed { get; init; } = 0.6f;
    public float CreepStopSlack { get; init; } = 0.6f;

    /// <summary>Slower than this, a car (or what is ahead of it) counts as standing.</summary>
    public float StandingSpeed { get; init; } = 0.3f;

    // ---- turns, stop lines and junctions

    /// <summary>Speed through a turn, and the braking it plans with to slow down to it before the junction.</summary>
    public float TurnSpeed { get; init; } = 6f;
    public float TurnApproachDeceleration { get; init; } = 1.6f;

    /// <summary>
    /// A car asks for the way through a junction once its stop line is within its braking distance plus
    /// <see cref="AskMargin"/>, and never later than <see cref="AskDistance"/> before it.
    /// </summary>
    public float AskDistance { get; init; } = 14f;
    public float AskMargin { get; init; } = 8f;

    /// <summary>Room past the crossing beyond the junction, besides the car's own length, before it asks to go.</summary>
    public float ExitRoomMargin { get; init; } = 2f;

    /// <summary>The way through a junction is given back once the tail is this far past the crossing beyond it.</summary>
    public float ReleaseMargin { get; init; } = 0.5f;

    // ---- easing back onto a lane

    /// <summary>Seconds a car knocked off its lane takes to blend back onto it, and the speed it keeps meanwhile.</summary>
    public float RejoinTime { get; init; } = 1.6f;
    public float RejoinSpeed { get; init; } = 4f;

    // ---- driving round something standing in the lane

    /// <summary>Only something standing within this distance ahead makes a car think of driving round it.</summary>
    public float BlockedGap { get; init; } = 12f;

    /// <summary>How fast a car moves sideways when it pulls out and back in (and when it pulls over for a siren).</summary>
    public float PassShiftRate { get; init; } = 1.4f;
    public float YieldShiftRate { get; init; } = 1.2f;

    /// <summary>Speed while driving round.</summary>
    public float PassSpeed { get; init; } = 5f;

    /// <summary>
    /// Until it is this far over, a car pulling out creeps at <see cref="PullOutSpeed"/> and takes what it drives
    /// round as at least <see cref="PullOutGap"/> away, so the rule lets it move.
    /// </summary>
    public float PullOutOffset { get; init; } = 2f;
    public float PullOutSpeed { get; init; } = 1f;
    public float PullOutGap { get; init; } = 3f;

    /// <summary>
    /// Before pulling out, what it drives round is taken as this long, and the car plans to be back in lane this far
    /// past it and this far before the stop line; the lane to the left must be clear from this far behind
    /// (<see cref="PassLookBack"/>) to this far past the end of the manoeuvre (<see cref="PassLookAhead"/>), between
    /// <see cref="OtherLaneNear"/> and <see cref="OtherLaneFar"/> to the left.
    /// </summary>
    public float PassObstacleLength { get; init; } = 5f;
    public float PassReturnMargin { get; init; } = 3f;
    public float PassStopLineMargin { get; init; } = 4f;
    public float PassLookBack { get; init; } = 15f;
    public float PassLookAhead { get; init; } = 70f;
    public float OtherLaneNear { get; init; } = 1.5f;
    public float OtherLaneFar { get; init; } = 5.5f;

    // ---- what it sees

    /// <summary>The line test ahead reaches this far, and this many seconds of travel further.</summary>
    public float SenseReach { get; init; } = 7f;
    public float SenseReachPerSpeed { get; init; } = 2.2f;

    /// <summary>The line test starts this far ahead of the nose and this high above the road.</summary>
    public float SenseNoseGap { get; init; } = 0.25f;
    public float SenseHeight { get; init; } = 0.75f;

    /// <summary>A siren counts as behind the car up to this far ahead of it, and within this far to either side.</summary>
    public float SirenAhead { get; init; } = 4f;
    public float SirenSideReach { get; init; } = 6f;

    // ---- wheels and lamps

    /// <summary>Wheelbase as a share of the car's half length, for the steering angle its turning shows.</summary>
    public float WheelbaseShare { get; init; } = 1.25f;

    /// <summary>Steering lock (degrees) and how fast the wheels turn (degrees a second).</summary>
    public float MaxSteerAngle { get; init; } = 35f;
    public float SteerRate { get; init; } = 120f;

    /// <summary>Indicators blink this far before a turn, at this many blinks a second.</summary>
    public float IndicateDistance { get; init; } = 40f;
    public float BlinkRate { get; init; } = 1.5f;

    /// <summary>Brake lamps light when braking harder than this, or standing this close behind something.</summary>
    public float BrakeLampDeceleration { get; init; } = 1.2f;
    public float BrakeLampGap { get; init; } = 6f;

    /// <summary>The city's drivers.</summary>
    public static TrafficDriverModel Standard { get; } = new();
}
