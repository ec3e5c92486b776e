/*
 * Checks how the chosen car's index is read back from Prefs, and how the selection component
 * steps, selects and deselects. One test calls StoredSelection.Read directly; the others go
 * through Stage, which writes the stored index, fills the vehicle list and runs one frame. The
 * index has to be in Prefs before that frame, since the assertions right after Stage already
 * expect it to be applied.
 */
using Game.Scene;
using Game.Shell;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Storage;
using Xunit;

namespace Game.Tests.Shell;

public sealed class CarSelectionTests
{
    /// <summary>
    /// Each row gives the stored value, the list length, the expected index and whether one warning
    /// is logged. With 3 cars the valid indices are 0 to 2, so 3 falls back to 0 with a warning,
    /// while an empty list gives 0 silently even when 1 is stored.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 0, false)]
    [InlineData(2, 3, 2, false)]
    [InlineData(3, 3, 0, true)]
    [InlineData(-1, 3, 0, true)]
    [InlineData(int.MaxValue, 3, 0, true)]
    [InlineData(1, 0, 0, false)]
    public void Stored_selection_is_used_only_inside_the_list(int? stored, int count, int index, bool warns)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        // A null row writes nothing, so Read meets a key that was not set here.
        if (stored is { } s) Prefs.SetInt(StoredSelection.Key, s);
        using var log = Log.Capture();
        Assert.Equal(index, StoredSelection.Read(count));
        Assert.Equal(warns ? 1 : 0, log.AtLeast(LogLevel.Warning).Count());
        // the stored value is left as it was: a longer list later may make it valid again
        Assert.Equal(stored ?? 0, Prefs.GetInt(StoredSelection.Key, 0));
    }

    /// <summary>
    /// Enters the same deactivated test car several times as the template; the component spawns a
    /// separate object for each entry during the frame run here.
    /// </summary>
    private static Movra_CarSelectionExample Stage(Engine engine, int cars, int stored)
    {
        var t = TestCar.Build(engine);
        t.Car.SceneObject.SetActive(false);
        Prefs.SetInt(StoredSelection.Key, stored);
        var stand = new SceneObject("Stand");
        var selection = stand.AddComponent<Movra_CarSelectionExample>();
        selection.spawnPosition = stand.Transform;
        for (int i = 0; i < cars; i++) selection.vehicles.Add(t.Car);
        engine.RunFrame(0.02f);
        return selection;
    }

    [Fact]
    public void Stepping_wraps_both_ways_and_shows_exactly_one_parked_car()
    {
        using var engine = new Engine();
        // Index 9 is outside three cars, so the start is 0. One step back wraps to 2, and two
        // steps forward then go 2, 0, 1.
        var selection = Stage(engine, 3, stored: 9);
        Assert.Equal(3, selection.spawnedVehicles.Count);
        Assert.Equal(0, selection.selectedIndex);
        selection.PreviousVehicle();
        Assert.Equal(2, selection.selectedIndex);
        selection.NextVehicle();
        selection.NextVehicle();
        Assert.Equal(1, selection.selectedIndex);
        Assert.Single(selection.spawnedVehicles, c => c.SceneObject.ActiveSelf);
        Assert.True(selection.spawnedVehicles[1].SceneObject.ActiveSelf);
        Assert.All(selection.spawnedVehicles, c => Assert.False(c.canControl));
        Assert.All(selection.spawnedVehicles, c => Assert.False(c.engineRunning));
    }

    [Fact]
    public void With_one_car_both_steps_keep_it_and_selecting_without_a_next_scene_drives_it_here()
    {
        using var engine = new Engine();
        var selection = Stage(engine, 1, stored: 0);
        selection.NextVehicle();
        selection.PreviousVehicle();
        Assert.Equal(0, selection.selectedIndex);
        selection.SelectVehicle();
        var car = selection.spawnedVehicles[0];
        Assert.Same(car, Movra_SceneManager.Instance.activePlayerVehicle);
        Assert.True(car.canControl);
        Assert.Equal(0, Prefs.GetInt(StoredSelection.Key, -5));
        selection.DeSelectVehicle();
        Assert.Null(Movra_SceneManager.Instance.activePlayerVehicle);
    }

    [Fact]
    public void Selecting_stores_the_shown_index()
    {
        using var engine = new Engine();
        var selection = Stage(engine, 3, stored: 1);
        Assert.Equal(1, selection.selectedIndex);
        selection.NextVehicle();
        selection.SelectVehicle();
        // Stage stored 1, so reading 2 shows that the step and selection replaced the stored
        // value.
        Assert.Equal(2, Prefs.GetInt(StoredSelection.Key, -5));
    }
}
