namespace Curbside.Game.Driving;

/// <summary>
/// The tuning of a <see cref="RoadDriver"/>: how fast it likes to go, how it steers, how close it follows, and how
/// patient it is before it tries another way. Speeds are in the vehicle controller's unit (km/h), distances in
/// metres, times in seconds of game time. <see cref="Taxi"/> and <see cref="Police"/> are the two drivers the game has.
/// </summary>
public sealed record DriverModel
{
    // ---- speed

    /// <summary>Speed on a clear straight road.</summary>
    public float CruiseSpeed { get; init; } = 45f;

    /// <summary>
    /// A speed the driver never reaches, for a limit that counts "at or above" as over it: the throttle comes off
    /// <see cref="SpeedCapMargin"/> below it and the brake goes on just under it. Infinity means no cap.
    /// </summary>
    public float SpeedCap { get; init; } = float.PositiveInfinity;

    /// <summary>How far under <see cref="SpeedCap"/> the throttle comes off.</summary>
    public float SpeedCapMargin { get; init; } = 2.5f;

    /// <summary>Speed wanted at full steering lock; the wanted speed falls from cruise towards it as the wheel turns.</summary>
    public float CornerSpeed { get; init; } = 9f;

    /// <summary>How much of the lock already brings the speed down to <see cref="CornerSpeed"/> (1.4: about 70%).</summary>
    public float CornerSlowdown { get; init; } = 1.4f;

    /// <summary>Speed it wants at the start of a right-angle turn of the route (gentler bends faster), and the deceleration (m/s²) it slows for turns with.</summary>
    public float TurnSpeed { get; init; } = 12f;
    public float TurnBraking { get; init; } = 2.5f;

    /// <summary>Gentle deceleration (m/s²) it plans with to come to rest at a destination.</summary>
    public float ArrivalDeceleration { get; init; } = 2.2f;

    /// <summary>Within this of a destination it stops at, it wants to stand still.</summary>
    public float ArrivalRadius { get; init; } = 1.2f;

    /// <summary>The least speed while still approaching a destination, so it never crawls to a halt short of it.</summary>
    public float ApproachSpeed { get; init; } = 4f;

    // ---- pedals

    /// <summary>Throttle with the wanted speed just above the current one.</summary>
    public float ThrottleBase { get; init; } = 0.25f;

    /// <summary>Extra throttle per km/h below the wanted speed.</summary>
    public float ThrottleGain { get; init; } = 0.06f;

    /// <summary>How far above the wanted speed (km/h) it lets the car roll before braking.</summary>
    public float BrakeDeadband { get; init; } = 3f;

    /// <summary>Brake per km/h above the wanted speed, and the least brake it uses once braking.</summary>
    public float BrakeGain { get; init; } = 0.05f;
    public float BrakeMin { get; init; } = 0.15f;

    // ---- steering and the line

    /// <summary>Heading error (degrees) that gives full lock; smaller errors steer in proportion.</summary>
    public float FullLockAngle { get; init; } = 28f;

    /// <summary>Look-ahead along the route: this many metres per km/h, kept within the two bounds.</summary>
    public float LookaheadPerKmh { get; init; } = 0.25f;
    public float LookaheadMin { get; init; } = 6f;
    public float LookaheadMax { get; init; } = 14f;

    /// <summary>Within this of the destination it aims at the destination itself, not at the route.</summary>
    public float DirectAimDistance { get; init; } = 14f;

    /// <summary>How far right of the planned line it drives (half a lane), when the road is there.</summary>
    public float LaneOffset { get; init; } = 1.75f;

    /// <summary>The least it keeps between its lane line and the kerb: the middle of a lane.</summary>
    public float KerbMargin { get; init; } = 1.75f;

    // ---- planning

    /// <summary>How far the planned line keeps from the corners it turns round.</summary>
    public float RoadClearance { get; init; } = 3f;

    /// <summary>Seconds between plans of the route while the destination stays put.</summary>
    public float ReplanInterval { get; init; } = 1f;

    /// <summary>A destination that moved farther than this from the planned one is planned for at once.</summary>
    public float ReplanDistance { get; init; } = 8f;

    /// <summary>How far off the road the car or the destination may be and still be planned from or to.</summary>
    public float SnapDistance { get; init; } = 6f;

    // ---- traffic ahead

    /// <summary>How far ahead it looks for cars and people.</summary>
    public float ProbeLength { get; init; } = 25f;

    /// <summary>Spread of the three look-ahead rays (sideways per metre ahead).</summary>
    public float ProbeSpread { get; init; } = 0.12f;

    /// <summary>The gap it keeps to what is ahead, and the km/h allowed per metre beyond that gap.</summary>
    public float FollowGap { get; init; } = 5f;
    public float FollowGain { get; init; } = 2.2f;

    /// <summary>Whether only moving bodies (cars, people) slow it down; walls and kerbs are the route's business.</summary>
    public bool IgnoreStaticObstacles { get; init; } = true;

    // ---- recovery

    /// <summary>Below this speed, wanting to go, the car counts as stuck.</summary>
    public float StuckSpeed { get; init; } = 1.5f;

    /// <summary>Seconds stuck against something before it backs out.</summary>
    public float StuckSeconds { get; init; } = 3f;

    /// <summary>How many times longer it waits behind a car or person than against a wall before it backs out.</summary>
    public float TrafficPatience { get; init; } = 4f;

    /// <summary>Seconds standing behind the same thing before it takes the lane to the left to pass it.</summary>
    public float PassAfterSeconds { get; init; } = 8f;

    /// <summary>How far it stays in the lane to the left once passing.</summary>
    public float PassDistance { get; init; } = 30f;

    /// <summary>The route must shrink by this much within <see cref="ProgressSeconds"/>, or it tries another way.</summary>
    public float ProgressDistance { get; init; } = 10f;
    public float ProgressSeconds { get; init; } = 30f;

    /// <summary>How far and how long at most it backs out, and how hard on the pedal.</summary>
    public float BackOutDistance { get; init; } = 4f;
    public float BackOutSeconds { get; init; } = 4f;
    public float ReverseInput { get; init; } = 0.7f;

    /// <summary>Speed of the moves of a turn in the road, and the room it keeps to the kerb or a wall while making them.</summary>
    public float ManoeuvreSpeed { get; init; } = 6f;
    public float ManoeuvreRoom { get; init; } = 0.4f;

    /// <summary>Longest single move of a turn in the road, and the most moves before it gives up and plans again.</summary>
    public float ManoeuvreMoveSeconds { get; init; } = 7f;
    public int ManoeuvreMaxMoves { get; init; } = 9;

    /// <summary>Heading error (degrees) beyond which the route lies behind the car and it turns round.</summary>
    public float TurnRoundAngle { get; init; } = 120f;

    /// <summary>Heading error (degrees) under which a turn round is complete.</summary>
    public float TurnRoundDoneAngle { get; init; } = 30f;

    /// <summary>The taxi's driver: unhurried, under the city's speed limit once the caller sets <see cref="SpeedCap"/>.</summary>
    public static DriverModel Taxi { get; } = new();

    /// <summary>A police driver: faster, closer behind, quicker to try another way.</summary>
    public static DriverModel Police { get; } = new()
    {
        CruiseSpeed = 70f,
        CornerSpeed = 14f,
        TurnSpeed = 18f,
        TurnBraking = 4.5f,
        ArrivalDeceleration = 4f,
        LookaheadMax = 20f,
        FollowGap = 3f,
        FollowGain = 3f,
        StuckSeconds = 2f,
        TrafficPatience = 2f,
        PassAfterSeconds = 3f,
        ReplanInterval = 0.5f,
    };
}
