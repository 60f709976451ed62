using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Hud;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Game.View;
using Curbside.Platform.Hosting;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Hud;

/// <summary>
/// A driving scene cut down to what the driving screen talks to: the run-long managers, a job cycle tagged
/// "MissionManager", a main camera with the player camera, a car tagged "Player", and the screen from its builder.
/// </summary>
public sealed class HudScene : IDisposable
{
    public const string SceneName = "HudTest";

    private HudScene(TestRun run) => Run = run;

    public TestRun Run { get; }
    public PlayerUI UI { get; private set; } = null!;
    public MissionManager MM { get; private set; } = null!;
    public PlayerCamera Cam { get; private set; } = null!;
    public VehicleController? Car { get; private set; }
    public PlayerStatController? Stats { get; private set; }
    public LocalAnalytics Analytics { get; private set; } = null!;
    public SimulatedInput Input { get; } = new();
    public GameManager GM => GameManager.instance!;
    public SaveData Profile => GM.PlayerStats;

    /// <summary>Boots the managers, lets <paramref name="profile"/> adjust the profile, then loads the scene (not yet started).</summary>
    public static HudScene Create(Action<SaveData>? profile = null, GameMode mode = GameMode.GM_Freemode, bool withCar = true,
        Func<NetworkReachability>? reachability = null)
    {
        var run = new TestRun(reachability: reachability);
        var s = new HudScene(run);
        run.Engine.GetSystem<InputState>().Source = s.Input;
        var setup = new GameSetup(run.Engine);
        // The game installs its local analytics; the tests read the events it keeps.
        s.Analytics = run.Engine.FindSystem<IAnalyticsClient>() as LocalAnalytics
            ?? run.Engine.AddSystem<IAnalyticsClient>(new LocalAnalytics(null, run.Engine.Log)) as LocalAnalytics
            ?? throw new InvalidOperationException();
        setup.Boot();
        run.Step();
        profile?.Invoke(GameManager.instance!.PlayerStats);
        GameManager.instance!.CurrMode = mode;
        run.LoadScene(SceneName, b =>
        {
            var mm = new GameObject("MissionManager") { Tag = MissionManager.SceneTag };
            s.MM = mm.AddComponent<MissionManager>();
            b.Add(mm);
            var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.AddComponent<Camera>();
            s.Cam = camObj.AddComponent<PlayerCamera>();
            b.Add(camObj);
            if (withCar)
            {
                var car = new GameObject("Taxi") { Tag = "Player" };
                s.Car = car.AddComponent<VehicleController>();
                s.Stats = car.AddComponent<PlayerStatController>();
                b.Add(car);
            }
            s.UI = DrivingScreen.Build();
            b.Add(s.UI.GameObject);
        });
        if (s.Car is not null)
        {
            s.Car.FuelCapacity = 60f;
            s.Car.FuelLevel = 60f;
        }
        return s;
    }

    /// <summary>Starts the scene and lets the opening fade and cash count finish.</summary>
    public HudScene Settle(int frames = 200)
    {
        Run.Step(frames);
        return this;
    }

    /// <summary>Makes <paramref name="contract"/> the current one, on a pickup point that is never attached.</summary>
    public ContractDetails GiveContract(int xp = 120, int cash = 300, ContractType type = ContractType.Default, float limit = 80f, string client = "Ada Brennan")
    {
        var pickup = new GameObject("Pickup_Default").AddComponent<PickupNPC>();
        pickup.TypeOfContract = new ContractDetails
        {
            TypeOfContract = type,
            TimeTrialsSecondsLimit = limit,
            CurrentClientName = client,
            CurrentExpReward = xp,
            CurrentCashReward = cash,
        };
        MM.CurrPickup = pickup;
        return pickup.TypeOfContract;
    }

    /// <summary>Puts a drivable taxi (tagged "Player") on a flat ground after the scene has started, as a late spawn does.</summary>
    public VehicleController PlaceTaxi(float maxSpeed = 150f)
    {
        Curbside.Tests.Physics.PhysicsScene.Ground(Run, 600f);
        var taxi = Curbside.Tests.Vehicles.TestCar.Spawn(Run, new System.Numerics.Vector3(0f, 0.05f, 0f));
        taxi.MaxSpeed = maxSpeed;
        Curbside.Tests.Vehicles.TestCar.Settle(Run, 5);
        return taxi;
    }

    public GameObject? Child(GameObject parent, string name)
    {
        foreach (var t in parent.Transform.Children)
            if (t.GameObject.Name == name && !t.GameObject.IsDestroyed) return t.GameObject;
        return null;
    }

    public int Shown => int.Parse(UI.CashText!.Text);

    public void Dispose() => Run.Dispose();
}
