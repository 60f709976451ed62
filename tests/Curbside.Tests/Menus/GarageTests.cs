/*
 * Drives the garage screen through a headless menu run and compares three places that hold a car's
 * tuning: the live CarItem, the records in the save data and the sliders. Browsing loads or
 * creates a record, sliders change the live car at once, and paying copies the live values into
 * the records. Closing without paying goes the other way, from record to car. Enabled states of
 * buttons are checked after a step, because they follow on a frame.
 */
using Curbside.Game.Content.Cars;
using Curbside.Game.Core;
using Curbside.Game.Menus;

namespace Curbside.Tests.Menus;

public class GarageTests
{
    /// <summary>
    /// The optional action edits the save data for the run, and one step lets the opened garage
    /// settle. The caller owns the returned run and disposes it.
    /// </summary>
    private static MenuRun Garage(Action<SaveData>? profile = null)
    {
        var m = new MenuRun(profile: profile);
        m.Menu.OpenGarage();
        m.Step();
        return m;
    }

    /// <summary>
    /// Uses the same field order as Stored, so a live car and its record can be compared as plain
    /// tuples.
    /// </summary>
    private static (float FC, float RC, float FS, float RS) Live(CarItem car) =>
        (car.FrontCamberAngle, car.RearCamberAngle, car.FrontSuspensionDistance, car.RearSuspensionDistance);

    private static (float FC, float RC, float FS, float RS) Stored(Car car) =>
        (car.FrontCamberAngle, car.RearCamberAngle, car.FrontSuspensionDistance, car.RearSuspensionDistance);

    [Fact]
    public void Every_car_is_its_own_model_with_statistics_from_its_controller_settings()
    {
        using var m = Garage();
        var menu = m.Menu;
        Assert.True(menu.AllCars.Count >= 6);
        Assert.Equal(PlayerCars.Count, menu.AllCars.Count);
        // Style and paint are joined into one key, so two cars may share either but not both.
        Assert.Equal(PlayerCars.Count, PlayerCars.All.Select(c => c.Body.Style + "/" + c.Body.Paint).Distinct().Count());
        for (int i = 0; i < menu.AllCars.Count; i++)
        {
            var car = menu.AllCars[i];
            var design = PlayerCars.All[i];
            // A car's ID is its index in the list, and the list keeps the order of PlayerCars.All.
            Assert.Equal(i, car.ID);
            Assert.Equal(design.TopSpeed, car.GetComponent<Curbside.Platform.Vehicles.VehicleController>()!.MaxSpeed);
            Assert.Equal(design.SpeedStat, car.Speed);
            Assert.InRange(car.Speed, 1f, 50f);
        }
        var shown = menu.AllCars[menu.CurrentCar];
        Assert.Equal(shown.Name, menu.CarName!.Text);
        // The bar shows speed as a fraction of 50, the top of the range checked above, so a speed
        // of 25 would fill half.
        Assert.Equal(shown.Speed / 50f, menu.Speed!.Value, 4);
        Assert.Equal(shown.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.SpeedText!.Text);
        Assert.Single(menu.AllCars, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void Browsing_wraps_at_both_ends_and_shows_one_car()
    {
        using var m = Garage();
        var menu = m.Menu;
        int n = menu.AllCars.Count;
        // The garage opens on car 0, so one step back must wrap to n − 1 and one step on must wrap
        // to 0 again.
        menu.PreviousCar();
        Assert.Equal(n - 1, menu.CurrentCar);
        menu.NextCar();
        Assert.Equal(0, menu.CurrentCar);
        Assert.True(menu.AllCars[0].GameObject.ActiveSelf);
        Assert.Single(menu.AllCars, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void Showing_a_car_for_the_first_time_adds_its_default_record_and_saves_and_leaves_car_0_alone()
    {
        // The 3 marks car 0's record, so overwriting it with defaults would show.
        using var m = Garage(s => s.BoughtCars[0].FrontCamberAngle = 3f);
        // Counted after the garage has opened, so saves made on the way there don't blur the +1
        // below.
        int saves = m.Saves;
        int records = m.Stats.BoughtCars.Count;
        m.Menu.NextCar();
        Assert.Equal(records + 1, m.Stats.BoughtCars.Count);
        var added = Helper.ReturnCar(m.Stats.BoughtCars, 1)!;
        // The default record has 0.2 for camber as well as suspension, unlike ResetValues, which
        // sets camber to 0.
        Assert.Equal((0.2f, 0.2f, 0.2f, 0.2f), Stored(added));
        Assert.Equal(saves + 1, m.Saves);
        Assert.Equal(3f, Helper.ReturnCar(m.Stats.BoughtCars, 0)!.FrontCamberAngle);
        // Shown again: no second record.
        m.Menu.PreviousCar();
        m.Menu.NextCar();
        Assert.Equal(records + 1, m.Stats.BoughtCars.Count);
    }

    [Fact]
    public void The_car_takes_the_last_record_of_its_id_and_a_paid_tuning_replaces_every_record_of_it()
    {
        using var m = Garage(s =>
        {
            s.Cash = 1200;
            // The profile already holds a record for car 0, so this makes two with the same id.
            s.BoughtCars.Add(new Car(0) { FrontCamberAngle = -4f, RearSuspensionDistance = 0.3f });
        });
        var car = m.Menu.AllCars[0];
        // Loaded when it was first shown: the later record of the two with id 0.
        Assert.Equal(-4f, car.FrontCamberAngle);
        Assert.Equal(0.3f, car.RearSuspensionDistance);

        m.Menu.OpenCustomizationMenu(true);
        Assert.Equal(-4f, m.Menu.FrontWheelAngle!.Value);
        m.Menu.RearWheelAngle!.Value = 2.5f;
        Assert.False(m.Menu.HasBoughtCustomization);
        m.Menu.BuyCustomization();
        Assert.True(m.Menu.HasBoughtCustomization);
        // The tuning costs 500: 1200 − 500 = 700.
        Assert.Equal(700, m.Stats.Cash);
        var zeros = m.Stats.BoughtCars.Where(c => c.CarID == 0).ToList();
        Assert.True(zeros.Count >= 2);
        // Two values come from the later record (−4 and 0.3), 2.5 from the slider, and 0.2 is that
        // record's untouched default. The whole set is written to both records, so it no longer
        // matters which one a lookup finds.
        Assert.All(zeros, c => Assert.Equal((-4f, 2.5f, 0.2f, 0.3f), Stored(c)));
        m.Step();
        Assert.False(m.Menu.CustomizationBuyButton!.Interactable);
    }

    [Fact]
    public void Closing_without_paying_puts_the_stored_values_back_and_reopening_still_offers_the_purchase()
    {
        // Exactly the price, to show that equal cash is enough and leaves 0.
        using var m = Garage(s => s.Cash = 500);
        var menu = m.Menu;
        var car = menu.AllCars[0];
        // A tuple copy, so the slider move below can't change it along with the car.
        var stored = Live(car);
        menu.OpenCustomizationMenu(true);
        Assert.True(menu.CustomizationMenu!.ActiveSelf);
        Assert.False(menu.ButtonMenu!.ActiveSelf);
        menu.FrontSuspension!.Value = 0.35f;
        Assert.Equal(0.35f, car.FrontSuspensionDistance);
        menu.OpenCustomizationMenu(false);
        Assert.Equal(stored, Live(car));
        Assert.True(menu.ButtonMenu.ActiveSelf);

        menu.OpenCustomizationMenu(true);
        // The slider must be reset too, or reopening would show 0.35 beside a car standing at its
        // stored height.
        Assert.Equal(stored.FS, menu.FrontSuspension.Value);
        m.Step();
        Assert.True(menu.CustomizationBuyButton!.Interactable);
        // Paying is allowed without any change, and writes the same values back.
        menu.BuyCustomization();
        Assert.Equal(0, m.Stats.Cash);
        Assert.Equal(stored, Stored(Helper.ReturnCar(m.Stats.BoughtCars, 0)!));
    }

    [Fact]
    public void Too_little_cash_opens_the_cash_screen_and_changes_nothing()
    {
        // One below the price, the closest amount that must be refused.
        using var m = Garage(s => s.Cash = 499);
        var menu = m.Menu;
        menu.OpenCustomizationMenu(true);
        menu.FrontWheelAngle!.Value = 5f;
        int saves = m.Saves;
        var before = Stored(Helper.ReturnCar(m.Stats.BoughtCars, 0)!);
        menu.BuyCustomization();
        Assert.Equal(MainMenuManager.NotEnoughCashScreen, menu.CurrentScreen);
        Assert.True(menu.AllScreens[MainMenuManager.NotEnoughCashScreen].ActiveSelf);
        Assert.Equal(499, m.Stats.Cash);
        Assert.Equal(before, Stored(Helper.ReturnCar(m.Stats.BoughtCars, 0)!));
        // A refused purchase keeps the preview on the car, while the record, the cash and the save
        // count stay as they were.
        Assert.Equal(5f, menu.AllCars[0].FrontCamberAngle);
        Assert.False(menu.HasBoughtCustomization);
        Assert.Equal(saves, m.Saves);
        m.Step();
        Assert.True(menu.CustomizationBuyButton!.Interactable);
        // Back to the garage, the tuning panel as it was.
        menu.BackToPreviousScreen();
        Assert.Equal(MainMenuManager.GarageScreen, menu.CurrentScreen);
        Assert.True(menu.CustomizationMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void Reset_gives_camber_0_and_suspension_0_2_and_a_slider_move_reaches_the_wheels_by_the_next_frame()
    {
        using var m = Garage();
        var menu = m.Menu;
        var car = menu.AllCars[0];
        menu.OpenCustomizationMenu(true);
        menu.FrontWheelAngle!.Value = -6f;
        m.Step();
        // Front wheels take the slider's −6 and rear wheels keep the car's rear camber, so a value
        // sent to the wrong axle fails.
        foreach (var w in car.VehicleController!.Wheels)
            Assert.Equal(w.Front ? -6f : car.RearCamberAngle, w.Camber, 3);
        menu.ResetValues();
        // Read without a step: reset changes the car's own values immediately, and the wheels
        // follow on a frame.
        Assert.Equal((0f, 0f, 0.2f, 0.2f), Live(car));
        Assert.False(menu.HasBoughtCustomization);
    }

    [Fact]
    public void The_garage_opens_on_its_authored_car_each_time_the_menu_is_loaded()
    {
        using var m = Garage();
        // Moves two cars away first, so a menu that remembered its last choice would fail after
        // the reload.
        m.Menu.NextCar();
        m.Menu.NextCar();
        m.Run.Engine.Scenes.LoadSceneNow(Curbside.Game.Content.SceneNames.MainMenu);
        m.Step();
        Assert.Equal(Curbside.Game.Content.MainMenu.MainMenuScene.AuthoredCar, m.Menu.CurrentCar);
        Assert.True(m.Menu.AllCars[m.Menu.CurrentCar].GameObject.ActiveSelf);
        Assert.Single(m.Menu.AllCars, c => c.GameObject.ActiveSelf);
    }
}
