/*
 * Starts either introduction on the mission manager and checks the screen, camera, car and save
 * one frame in, then again around its expected end. The test supplies what an introduction
 * touches: a player camera, a fuel station object, a pickup, four markers and a caption prefab.
 * Everything it takes over, from the held car to the in-game display, must be given back when the
 * time is up.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.View;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.Jobs;

/// <summary>The two introductions a new player meets: their words, how long they hold the car, what they point at.</summary>
public class IntroductionTests
{
    public static TheoryData<bool, string, int> Cases => new()
    {
        { true, "PICK UP YOUR FIRST CUSTOMER", 4 },
        { false, "ENTER THE FUEL STATION TO REFUEL YOUR TAXI", 6 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_introduction_shows_its_words_in_the_cutscene_view_for_its_time(bool firstCustomer, string words, int seconds)
    {
        using var f = new JobFixture();
        PlayerCamera cam = null!;
        GameObject station = null!, pickup = null!;
        var markers = new List<GameObject>();
        f.Load((b, mm) =>
        {
            var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam = camObj.AddComponent<PlayerCamera>();
            b.Add(camObj);
            // The test never hands this object to the mission manager, yet the fuel case expects
            // the camera to target it.
            station = new GameObject("FuelStation_Trigger");
            b.Add(station);
            pickup = JobFixture.Point("Pickup_Default_0", Vector3.Zero);
            b.Add(pickup);
            mm.Pickups.Add(pickup);
            for (int i = 0; i < 4; i++)
            {
                var m = new GameObject("Tutorial" + i);
                b.Add(m);
                markers.Add(m);
                mm.TutorialObjects.Add(m);
            }
        });
        // The scene gives the UI no other Label, so finding one means the box is up and finding
        // none means it is gone.
        f.UI.CutsceneBox = new Prefab("CutsceneBox", () =>
        {
            var box = new GameObject("CutsceneBox");
            new GameObject("Text", box).AddComponent<Label>();
            return box;
        });
        f.UI.PlayerCam = cam;
        f.Run.Step();
        Assert.All(markers, m => Assert.False(m.ActiveSelf)); // the job cycle hides them when the scene starts
        // Hidden by hand, so its being active afterwards shows that the first-customer
        // introduction offers it; the fuel one must leave it hidden.
        pickup.SetActive(false);
        var stats = GameManager.instance!.PlayerStats;

        if (firstCustomer) f.Missions.ShowFirstCustomerIntro();
        else f.Missions.ShowFuelStationIntro();
        f.Run.Step();

        var label = f.UI.GetComponentInChildren<Label>();
        Assert.Equal(words, label?.Text);
        Assert.Equal(CarCameraState.CCS_Cutscene, cam.CS);
        Assert.True(f.UI.IsBraking);
        Assert.False(f.UI.InGame!.ActiveSelf);
        var marker = markers[firstCustomer ? 2 : 3];
        Assert.True(marker.ActiveSelf);
        Assert.Same(firstCustomer ? marker.Transform : station.Transform, cam.CutsceneTarget);
        Assert.Equal(firstCustomer, pickup.ActiveSelf);
        // Read from the stored text as well as from memory, one frame in, so progress must be
        // saved when the introduction starts, not when it ends.
        bool saved = f.Run.Engine.Prefs.GetString(SaveGameManager.SaveKey).Contains("<TutorialDone>true</TutorialDone>");
        Assert.Equal(firstCustomer, stats.TutorialDone);
        Assert.Equal(firstCustomer, saved);

        // One frame has already run, so four seconds are checked at frames 238 and 242, either
        // side of 240, and six seconds at 358 and 362, either side of 360.
        f.Run.Step(seconds * 60 - 3);
        Assert.True(f.UI.IsBraking, "still held just before the end");
        f.Run.Step(4);
        Assert.False(f.UI.IsBraking);
        Assert.Null(f.UI.GetComponentInChildren<Label>());
        Assert.True(f.UI.InGame.ActiveSelf);
        Assert.Equal(CarCameraState.CCS_Exterior, cam.CS);
    }
}
