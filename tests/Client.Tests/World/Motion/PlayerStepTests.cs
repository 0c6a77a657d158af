/*
 * Checks how the step recorder turns an avatar's movement into Lua text for the main script. The
 * tests call onUpdate by hand in place of physics steps; after six of them the recorder sends a
 * run point or, for an avatar that stands, its changed position and angles. Whether the avatar
 * runs is read from its motion, so tests set m_bIsStop to pretend it does. The recorder is shared,
 * so it is reset before and after each test.
 */
using System.Globalization;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class PlayerStepTests : IDisposable
{
    private readonly AvatarFixture fixture = new();
    private readonly CAvatar avatar;
    private readonly CPlayerStep recorder;

    public PlayerStepTests()
    {
        // The reset comes before getInstance, so the recorder fetched below carries nothing over
        // from an earlier test.
        CPlayerStep.ResetShared();
        avatar = fixture.Load();
        recorder = CPlayerStep.getInstance();
    }

    public void Dispose()
    {
        CPlayerStep.ResetShared();
        fixture.Dispose();
    }

    // The step messages' texts, in order.
    private List<string> StepTexts() => Messages("main_event_player_move");

    private List<string> Messages(string name)
    {
        var texts = new List<string>();
        int direct = 0;
        foreach (string call in fixture.Scripts.Calls)
        {
            if (!call.StartsWith("mainDirect:")) continue;
            if (call == "mainDirect:" + name) texts.Add((string)fixture.Scripts.MainDirectParams[direct]!);
            // Parameters are stored for each direct message, whatever its name, so the index must
            // advance on names that don't match too; otherwise a text would be paired with the
            // wrong message.
            direct++;
        }
        return texts;
    }

    private void Steps(int count)
    {
        for (int i = 0; i < count; i++) recorder.onUpdate();
    }

    [Fact]
    public void A_joystick_run_sends_its_point_every_six_physics_steps_and_the_stop_sends_the_last_place()
    {
        recorder.setAvatar(avatar);
        // Setting the avatar already reports its position once, which is why later tests count
        // from a starting number.
        Assert.Single(Messages(CPlayerStep.PositionEvent));
        avatar.moveMotion.m_bIsStop = false;
        // The text sent is the point given here, not the avatar's own place, which has not changed
        // at this stage.
        recorder.StartJoyMove(new Vector3(1.5f, 0, -2.25f));

        Steps(5);
        Assert.Empty(StepTexts());
        Steps(1);
        Assert.Equal(new[] { "local ret = {{x=1.5,y=0,z=-2.25},} return ret" }, StepTexts());
        Steps(6);
        Assert.Equal(2, StepTexts().Count);

        // Standing at the last sent point the stop has nothing to add; elsewhere it adds the root's place.
        avatar.Transform.Position = new Vector3(1.5f, 0, -2.25f);
        recorder.Stop(true);
        Assert.Equal("return nil", StepTexts()[^1]);
        recorder.StartJoyMove(Vector3.Zero);
        // The new place differs from the point just given, so the stop sends it. Seven digits turn
        // 1234.5678 into 1234.568, and the tiny x is written with an exponent.
        avatar.Transform.Position = new Vector3(0.00001f, 2, 1234.5678f);
        recorder.Stop(true);
        Assert.Equal("local ret = {{x=1E-05,y=2,z=1234.568},} return ret", StepTexts()[^1]);

        // Recording is off after a stop.
        int sent = StepTexts().Count;
        Steps(12);
        Assert.Equal(sent, StepTexts().Count);
        Assert.Equal(MoveType.None, recorder.moveType);
    }

    [Fact]
    public void A_stop_without_sending_sends_nothing_and_a_standing_avatar_sends_no_steps()
    {
        recorder.setAvatar(avatar);
        recorder.StartJoyMove(Vector3.One);
        Steps(12); // the motion reports it stands
        Assert.Empty(StepTexts());
        recorder.Stop(false);
        Assert.Empty(StepTexts());
        // From here on the avatar counts as running, so the silence shows that Stop switched
        // recording off and not merely that the avatar stands.
        avatar.moveMotion.m_bIsStop = false;
        Steps(12);
        Assert.Empty(StepTexts());
    }

    [Fact]
    public void Turning_on_the_spot_is_reported_after_six_steps_with_the_models_angles()
    {
        recorder.setAvatar(avatar);
        var model = new SceneObject("model");
        model.Transform.SetParent(avatar.Transform, false);
        avatar.moveMotion.m_model = model.Transform;
        // The motion still reports a standing avatar, so the change goes out as one position
        // message with angles and not as run points.
        recorder.StartJoyMove(Vector3.Zero);
        avatar.Transform.Position = new Vector3(1, 0, 2);
        model.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        int before = Messages(CPlayerStep.PositionEvent).Count;

        Steps(5);
        Assert.Equal(before, Messages(CPlayerStep.PositionEvent).Count);
        Steps(1);
        string report = Messages(CPlayerStep.PositionEvent)[^1];
        Assert.Equal("local ret = {pos = {x=1,y=0,z=2}, angle = {x=0,y=90,z=0}} return ret", report);
        Steps(12); // nothing changed since
        Assert.Equal(before + 1, Messages(CPlayerStep.PositionEvent).Count);
    }

    [Fact]
    public void Numbers_are_written_with_seven_digits_and_a_point_whatever_the_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // The invariant culture itself is read-only, so a clone is changed. Its comma and "~"
        // would show up in the text if the number were written with the current culture.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // The float nearest 1234567.8 has eight digits or more, so it is rounded to the whole
            // number 1234568.
            foreach (var (value, text) in new[] { (1.5f, "1.5"), (-2.25f, "-2.25"), (0.00001f, "1E-05"), (1234567.8f, "1234568"), (0f, "0") })
                Assert.Equal(text, CPlayerStep.Number(value));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when a check fails; other
            // tests on the thread would otherwise inherit it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_missing_avatar_is_an_error_and_changes_nothing()
    {
        recorder.setAvatar(null);
        Assert.Null(recorder.m_Avatar);
        Steps(6);
        Assert.DoesNotContain(fixture.Scripts.Calls, c => c.StartsWith("mainDirect:"));
    }
}
