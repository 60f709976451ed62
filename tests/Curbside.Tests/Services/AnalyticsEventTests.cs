/*
 * Checks which analytics events the driving scene logs, and the diagnostic lines around them, by
 * playing out named situations from a table in both game modes. Each row sets the XP and
 * challenge, and the test performs the situation through the real panels or a physics trigger. It
 * then compares only what was logged after a baseline count. The placing of that baseline matters,
 * since starting the drive and opening some panels log events of their own. A separate test checks
 * that the city's trigger volumes lie on the service lots' driveways.
 */
using System.Numerics;
using Curbside.Game.Content.Gameplay;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Services;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Tests.City;
using Curbside.Tests.Hud;

namespace Curbside.Tests.Services;

/// <summary>
/// The analytics events of the game, row by row, in free mode and in challenge mode: what is logged, with which
/// parameter, and the diagnostic line that goes before (or after) it.
/// </summary>
public class AnalyticsEventTests
{
    private static ContractCompleted Result(HudScene s) => s.UI.ContractCompleted!.GetComponent<ContractCompleted>()!;

    /// <summary>
    /// In free mode the level is the whole thousands of XP: 1999 gives 1 and 5100 gives 5. Continue
    /// adds 100 XP, so 2950 becomes 3050 and passes from level 2 to 3, while 3000 becomes 3100 and
    /// logs nothing. Challenge mode reports the challenge number instead, except for the triggers,
    /// which use XP in both modes: 4000 XP in challenge 3 reports 4. Continuing from challenge 30
    /// logs nothing, as no level follows.
    /// </summary>
    public static TheoryData<string, GameMode, int, int, string[], string[]> Rows => new()
    {
        // situation, mode, XP, challenge level, events ("Name" or "Name:Parameter=Value"), log lines in order
        { "drive starts", GameMode.GM_Freemode, 3200, 1, ["LevelStarted3"], ["FIREBASE_LEVELSTARTED_3"] },
        { "drive starts", GameMode.GM_ChallengeMode, 3200, 4, [], [] },
        { "continue raises the level", GameMode.GM_Freemode, 2950, 1, ["LevelCompleted2", "LevelStarted3"], ["FIREBASE_LEVELCOMPLETED_2", "FIREBASE_LEVELSTARTED_3"] },
        { "continue keeps the level", GameMode.GM_Freemode, 3000, 1, [], [] },
        { "continue raises the level", GameMode.GM_ChallengeMode, 2950, 4, ["LevelDesignEvents:NextLevelClicked=Level4"], [] },
        { "result panel opens", GameMode.GM_ChallengeMode, 0, 7, ["LevelCompletedChallengeMode7"], [] },
        { "result panel opens", GameMode.GM_Freemode, 0, 7, [], [] },
        { "continue from the last level", GameMode.GM_ChallengeMode, 0, 30, [], [] },
        { "car body enters a trigger", GameMode.GM_Freemode, 1999, 1, ["TriggerEnter:CarWashDriveIn=1"], ["TriggerEnter CarWashDriveIn1"] },
        { "car body enters a trigger", GameMode.GM_ChallengeMode, 4000, 3, ["TriggerEnter:CarWashDriveIn=4"], ["TriggerEnter CarWashDriveIn4"] },
        { "another body enters a trigger", GameMode.GM_Freemode, 1999, 1, [], [] },
        { "crash panel opens", GameMode.GM_Freemode, 2500, 1, ["LevelFailed2"], ["FIREBASE_LEVELFAILED_2"] },
        { "crash panel opens", GameMode.GM_ChallengeMode, 2500, 6, ["LevelFailedChallengeMode6"], [] },
        { "restart from the crash panel", GameMode.GM_Freemode, 0, 4, ["LevelDesignEvents_Freemode:RestartClicked=Level0"], [] },
        { "restart from the crash panel", GameMode.GM_ChallengeMode, 0, 4, ["LevelDesignEvents:RestartClicked=Level4"], [] },
        { "restart from the refuel panel", GameMode.GM_Freemode, 5100, 2, ["LevelDesignEvents_Freemode:RestartClicked=Level5"], [] },
        { "restart from the refuel panel", GameMode.GM_ChallengeMode, 5100, 2, ["LevelDesignEvents:RestartClicked=Level2"], [] },
        { "restart from the pause menu", GameMode.GM_Freemode, 0, 4, ["LevelDesignEvents_Freemode:RestartClicked=Level0"], [] },
        { "restart from the pause menu", GameMode.GM_ChallengeMode, 0, 4, ["LevelDesignEvents:RestartClicked=Level4"], [] },
        { "main menu from the pause menu", GameMode.GM_Freemode, 1999, 3, ["LevelDesignEvents_Freemode:MainMenuClicked=Level1"], [] },
        { "main menu from the pause menu", GameMode.GM_ChallengeMode, 1999, 3, ["LevelDesignEvents:MainMenuClicked=Level3"], [] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_event_is_logged_with_its_name_parameter_and_line_in_the_mode_it_belongs_to(
        string situation, GameMode mode, int xp, int challenge, string[] events, string[] lines)
    {
        // The scene starts inside the situation "drive starts"; every other one is measured from after the start.
        using var s = HudScene.Create(p => { p.CurrentXP = xp; p.SelectedChallenge = challenge; p.CurrentChallenge = challenge; }, mode);
        // For "drive starts" the baselines stay at zero, so events logged while the scene was
        // being created are counted too.
        int before = situation == "drive starts" ? 0 : s.Analytics.Events.Count;
        int logBefore = situation == "drive starts" ? 0 : s.Run.Engine.Log.RecentLines().Length;
        s.Settle(10);
        if (situation != "drive starts")
        {
            // Taken again after settling, so that the drive's own start event does not appear in
            // the other situations' results.
            before = s.Analytics.Events.Count;
            logBefore = s.Run.Engine.Log.RecentLines().Length;
        }
        // "drive starts" has no case because settling the scene has already played it. A new
        // situation needs a case here, or the test does nothing before comparing.
        switch (situation)
        {
            // The three situations take the same steps. Only the row's XP, mode and challenge make
            // the outcomes differ.
            case "continue raises the level" or "continue keeps the level" or "continue from the last level":
                s.GiveContract(xp: 100, cash: 50);
                s.UI.OpenContractCompleted();
                s.Run.Step();
                // Opening the result panel logs an event in challenge mode, so the baseline moves
                // past it and only what Continue logs is compared.
                before = s.Analytics.Events.Count;
                logBefore = s.Run.Engine.Log.RecentLines().Length;
                Result(s).Continue();
                break;
            case "result panel opens":
                s.GiveContract();
                s.UI.OpenContractCompleted();
                s.Run.Step();
                // Only its first showing in a visit reports.
                s.UI.CloseContractCompleted();
                s.UI.OpenContractCompleted();
                s.Run.Step();
                break;
            case "crash panel opens":
                s.UI.OpenCarCrashMenu();
                s.Run.Step();
                // A second wreck in the visit reports nothing more.
                s.UI.CloseCarCrashMenu();
                s.UI.OpenCarCrashMenu();
                s.Run.Step();
                break;
            case "restart from the crash panel":
                // Opening the crash panel logs a level failure, so the counts are taken after it
                // and before the restart.
                s.UI.OpenCarCrashMenu();
                s.Run.Step();
                (before, logBefore) = (s.Analytics.Events.Count, s.Run.Engine.Log.RecentLines().Length);
                s.UI.CarCrashScreen!.GetComponent<CarCrashedMenu>()!.Restart();
                break;
            case "restart from the refuel panel":
                s.UI.OpenFuelRefillMenu(false);
                s.Run.Step();
                (before, logBefore) = (s.Analytics.Events.Count, s.Run.Engine.Log.RecentLines().Length);
                s.UI.FuelRefillMenu!.GetComponent<FuelRefillMenu>()!.Restart();
                break;
            case "restart from the pause menu" or "main menu from the pause menu":
                s.UI.OpenPauseMenu();
                s.Run.Step();
                (before, logBefore) = (s.Analytics.Events.Count, s.Run.Engine.Log.RecentLines().Length);
                var pause = s.UI.PauseMenu!.GetComponent<PauseMenu>()!;
                if (situation.StartsWith("restart", StringComparison.Ordinal)) pause.Restart();
                else pause.MainMenu();
                break;
            case "car body enters a trigger" or "another body enters a trigger":
                // Both situations make the same drive and differ only in the body's name, so the
                // empty result for the traffic body shows that the name decides.
                EnterTrigger(s, situation.StartsWith("car") ? "PlayerCarBody" : "TrafficCarBody");
                break;
        }
        // Events are put into the table's notation: a plain name such as LevelStarted3, or
        // TriggerEnter:CarWashDriveIn=1 when there is a parameter.
        var logged = s.Analytics.Events.Skip(before)
            .Select(e => e.Parameter is null ? e.Name : $"{e.Name}:{e.Parameter}={e.Value}").ToArray();
        Assert.Equal(events, logged);
        // Other log output is filtered out, so unrelated lines do not disturb the comparison, but
        // the order of the diagnostic lines still counts.
        var diag = s.Run.Engine.Log.RecentLines().Skip(logBefore)
            .Where(l => l.StartsWith("FIREBASE_", StringComparison.Ordinal) || l.StartsWith("TriggerEnter", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines, diag);
        // Each line comes before its event (after it, for the trigger's).
        var all = s.Run.Engine.Log.RecentLines().Skip(logBefore).ToList();
        foreach (var line in lines)
        {
            int at = all.IndexOf(line);
            // Turns a diagnostic line into the event name it belongs to, so
            // FIREBASE_LEVELSTARTED_3 becomes LevelStarted3. The events also appear in the game
            // log as "Analytics event" lines, which lets the two be ordered by their index in one
            // list.
            string name = line.StartsWith("TriggerEnter", StringComparison.Ordinal) ? "TriggerEnter" : line.Replace("FIREBASE_LEVELSTARTED_", "LevelStarted").Replace("FIREBASE_LEVELCOMPLETED_", "LevelCompleted").Replace("FIREBASE_LEVELFAILED_", "LevelFailed");
            int ev = all.FindIndex(l => l.StartsWith("Analytics event " + name, StringComparison.Ordinal));
            Assert.True(line.StartsWith("TriggerEnter", StringComparison.Ordinal) ? ev < at : at < ev, $"{line} / {name}");
        }
    }

    /// <summary>Drives a kinematic body of the given name into a trigger volume authored as the driving scene's are.</summary>
    private static void EnterTrigger(HudScene s, string bodyName)
    {
        // The box is 4 deep around z = 12, so it spans z 10 to 14. It stands on the ground, from y
        // 0 to 3, because its centre is raised by half its height.
        var volume = new GameObject("FirebaseTrigger_CarWashDriveIn");
        volume.Transform.Position = new Vector3(0f, 0f, 12f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(6f, 3f, 4f);
        volume.AddComponent<FirebaseTrigger>().TriggerName = AnalyticsTriggers.CarWashName;
        s.Run.Engine.Spawn(volume);

        var car = new GameObject("Mover");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        // A kinematic body is moved only by the position changes below, so gravity and contacts
        // cannot take it off its path.
        rb.IsKinematic = true;
        // The collider sits on a child that carries the tested name, while the rigidbody's own
        // object is called Mover. The trigger therefore has to go by the name of the collider's
        // object.
        var body = new GameObject(bodyName, car);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.4f);
        s.Run.Engine.Spawn(car);
        // Sixty steps of 0.4 carry the car from z = 0 to 24. Its front, 2.2 ahead of the centre,
        // passes z = 10 on step 20 and its rear leaves z = 14 on step 41, so it goes through the
        // volume once. The small steps keep it from jumping over the box.
        for (int i = 0; i < 60; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.4f);
            s.Run.Step();
        }
    }

    [Fact]
    public void The_driving_scene_has_a_trigger_volume_across_each_service_lot_driveway()
    {
        var (layout, _) = CityFixture.Get(1);
        var root = AnalyticsTriggers.Build(layout);
        var triggers = root.GetComponentsInChildren<FirebaseTrigger>();
        // The found names are sorted but the expected ones are not, so the expected array must
        // itself be written in sorted order. Equality also rules out a missing or a doubled
        // trigger.
        Assert.Equal(new[] { AnalyticsTriggers.CarWashName, AnalyticsTriggers.FuelStationName }, triggers.Select(t => t.TriggerName).Order());
        foreach (var t in triggers)
        {
            // Comparing the two booleans pairs the fuel trigger with the fuel station and the
            // other trigger with the lot of the other kind. Single throws unless exactly one lot
            // matches.
            var lot = layout.ServiceLots.Single(l => (l.Kind == Curbside.Game.Content.City.ServiceKind.FuelStation) == (t.TriggerName == AnalyticsTriggers.FuelStationName));
            var p = t.Transform.Position;
            Assert.True(lot.Driveway.Contains(p.X, p.Z), $"{t.TriggerName} at {p}");
            Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger);
        }
    }
}
