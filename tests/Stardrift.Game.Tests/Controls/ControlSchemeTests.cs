/*
 * Checks which of the ship's three control objects is active for a scheme number, and how that
 * scheme steers the ship. A test that needs a certain scheme writes it to the SettingsStore in
 * beforeStart, so it is there before the ship starts. After that the tests change ctrls or feed
 * input and call Ticks before reading the result, because the controls are brought into line with
 * the scheme during a physics step.
 */
using System.Numerics;
using Stardrift.Game.Controls;
using Stardrift.Game.Progress;
using Stardrift.Game.Tests.Player;
using Stardrift.Host.Physics;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Controls;

public class ControlSchemeTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Exactly_the_stored_schemes_control_object_is_active(int scheme, bool touch)
    {
        using var run = ShipRun.Start(beforeStart: w => w.Get<SettingsStore>().SetInt(ProgressKeys.Controls, scheme));
        run.Ticks(2);

        Assert.Equal(scheme, run.Ship.ctrls);
        Assert.Equal(touch, run.Ship.TouchEnabled);
        var controls = run.Ship.Controls;
        Assert.Equal(3, controls.Length);
        // The index in Controls is the scheme number: for scheme 1 the expected flags are false,
        // true, false.
        for (int k = 0; k < controls.Length; k++) Assert.Equal(k == scheme, controls[k].ActiveSelf);
        Assert.NotNull(controls[ControlObjects.Touch].GetComponent<TouchArea>());
        Assert.NotNull(controls[ControlObjects.Joystick].GetComponent<OnScreenJoystick>());
        Assert.NotNull(controls[ControlObjects.DirectionPad].GetComponent<DirectionPad>());
    }

    [Fact]
    public void A_scheme_change_is_applied_to_the_controls_and_the_steering_in_the_next_physics_step()
    {
        using var run = ShipRun.Start(beforeStart: w => w.Get<SettingsStore>().SetInt(ProgressKeys.Controls, 1));
        Assert.False(run.Ship.TouchEnabled);

        // Goes from scheme 1 to 0 on a running ship, so a single tick has to raise TouchEnabled
        // and move the active flag from Controls[1] to Controls[0].
        run.Ship.ctrls = 0;
        run.Ticks(1);
        Assert.True(run.Ship.TouchEnabled);
        Assert.True(run.Ship.Controls[0].ActiveSelf);
        Assert.False(run.Ship.Controls[1].ActiveSelf);
        Assert.False(run.Ship.Controls[2].ActiveSelf);

        // Something else switching the object off is undone as well.
        run.Ship.Controls[0].SetActive(false);
        run.Ticks(1);
        Assert.True(run.Ship.Controls[0].ActiveSelf);
    }

    [Fact]
    public void A_scheme_without_a_control_object_logs_once_and_steers_by_the_axes()
    {
        using var run = ShipRun.Start();
        // The control objects have the indices 0 to 2, so 5 has none to activate.
        run.Ship.ctrls = 5;
        run.Hold(Host.Input.Key.Right, true);
        // Three ticks, so that a message logged in every step would appear three times and fail
        // the Assert.Single below.
        run.Ticks(3);

        Assert.Equal(run.Ship.speed, run.ShipObject.GetComponent<RigidBody>()!.Velocity.X);
        Assert.Single(run.World.Log.Recent, l => l == "Control scheme 5 has no control object");
        Assert.True(run.Ship.Controls[0].ActiveSelf, "the last scheme's control stays as it was");
    }

    [Fact]
    public void The_joystick_feeds_the_axes_the_ship_steers_by()
    {
        using var run = ShipRun.Start(beforeStart: w =>
        {
            w.Get<SettingsStore>().SetInt(ProgressKeys.Controls, 1);
            w.Object("EventSystem").With<EventSystem>();
        });
        run.Ticks(1);
        var stick = run.Ship.Controls[ControlObjects.Joystick].GetComponent<UiRect>()!;
        var centre = stick.ScreenRect.Center;
        var input = run.World.Input;
        input.FeedPointer(true, centre);
        run.Ticks(1);
        // The pointer stays down and moves 400 to the right of where it was pressed. This has to
        // read as a full deflection of 1, which gives the ship exactly its speed.
        input.FeedPointer(true, centre + new Vector2(400f, 0f));
        run.Ticks(2);

        var body = run.ShipObject.GetComponent<RigidBody>()!;
        Assert.Equal(run.Ship.speed, body.Velocity.X, 3);
        Assert.Equal(1f, run.Ship.moveHorizontal, 3);

        // Released at the dragged position and not at the centre, so the zero velocity must come
        // from the release itself.
        input.FeedPointer(false, centre + new Vector2(400f, 0f));
        run.Ticks(2);
        Assert.Equal(0f, body.Velocity.X);
    }
}
