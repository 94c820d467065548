/*
 * Changes key and pad bindings on the controls page by scripted taps and presses, and checks them
 * on the button's label, in KeyControls' live bindings and in the saved file. OpenPage brings the
 * page up, Row finds an action's row there, and Label reads what its button shows. These lean on
 * static Instance properties, so a game must be started and the page opened before Row is used.
 * The tests of parsing and loading start no game and call ControlsFile directly, the loading one
 * in a temporary folder of its own.
 */
using System.Text;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>Changing keys and pad buttons in the settings, and the controls.json that keeps them.</summary>
public sealed class ControlsTests
{
    /// <summary>
    /// Relies on the text being the button's first child: another child put before it breaks each
    /// label check here.
    /// </summary>
    static string Label(Button b) => b.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Single throws when an action has no row or more than one, so each lookup also checks that
    /// the page lists the action once.
    /// </summary>
    static ControlsPanel.Row Row(ControlAction action) => ControlsPanel.Instance!.m_rows.Single(r => r.m_action == action);

    /// <summary>
    /// Leaves the controls page open over the settings, so a test that goes on to play has to close
    /// both, first with Back and then with Done.
    /// </summary>
    static ControlsPanel OpenPage(GameFixture game)
    {
        game.TapButton(SettingsControl.Instance!.m_btnOpen!);
        game.TapButton(SettingsControl.Instance.m_btnControls!);
        Assert.True(ControlsPanel.Instance!.IsOpen);
        return ControlsPanel.Instance;
    }

    [Fact]
    public void A_key_is_changed_by_pressing_its_button_and_then_the_new_key_which_then_strikes_and_is_kept()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        var page = OpenPage(game);
        var strike = Row(ControlAction.Strike).m_key!;
        Assert.Equal("SPACE", Label(strike));
        game.TapButton(strike);
        Assert.Equal("…", Label(strike));
        Assert.StartsWith("Press a key for STRIKE", page.m_message!.Value, StringComparison.Ordinal);
        game.Host.PressKey(Key.K);
        Assert.Equal("K", Label(strike));
        Assert.Equal(Key.K, KeyControls.Instance!.m_bindings.KeyOf(ControlAction.Strike));
        // Read while the game still runs, so the change must be written when it is made, not when
        // the game closes.
        Assert.Contains("\"strike\": \"K\"", File.ReadAllText(ControlsFile.PathIn(game.ConfigDir)), StringComparison.Ordinal);

        // In play K strikes now, and Space no longer does.
        game.TapButton(page.m_btnBack!);
        game.TapButton(SettingsControl.Instance!.m_btnDone!);
        game.Play();
        game.Frames(2);
        // Space comes first, while nobody has been struck: the one death counted after K can then
        // only be K's doing.
        game.Host.PressKey(Key.Space);
        Assert.DoesNotContain(game.Game.m_listCrewmate, c => c.m_checkDeath);
        game.Host.PressKey(Key.K);
        Assert.Single(game.Game.m_listCrewmate, c => c.m_checkDeath);
    }

    [Theory]
    // A key another action has, and one kept for the menus, are refused; Esc keeps the old key.
    [InlineData(Key.S, "S is already MOVE DOWN")]
    [InlineData(Key.Enter, "ENTER is kept for the menus")]
    [InlineData(Key.Escape, "")]
    public void A_key_that_cannot_be_given_leaves_the_old_one_and_says_why(Key pressed, string message)
    {
        using var game = GameFixture.Start();
        var page = OpenPage(game);
        // Up starts on W and Down on S, which is why S is the key that clashes in the first case.
        var up = Row(ControlAction.Up).m_key!;
        game.TapButton(up);
        game.Host.PressKey(pressed);
        Assert.Equal("W", Label(up));
        Assert.Equal(Key.W, KeyControls.Instance!.m_bindings.KeyOf(ControlAction.Up));
        Assert.Equal(message, page.m_message!.Value);
        // Esc went to the question, not to the page under it.
        Assert.True(page.IsOpen);
        // A refused key writes nothing. With no other change made in this game, the file must not
        // exist at all.
        Assert.False(File.Exists(ControlsFile.PathIn(game.ConfigDir)));
    }

    [Fact]
    public void A_pad_button_is_changed_the_same_way_and_a_taken_one_is_refused()
    {
        using var game = GameFixture.Start();
        game.Host.PlugPad();
        var page = OpenPage(game);
        var pause = Row(ControlAction.Pause).m_pad!;
        Assert.Equal("START", Label(pause));
        game.TapButton(pause);
        game.Host.PressPad(PadButtons.B);
        Assert.Equal("B is already BACK", page.m_message!.Value);
        // The button is tapped again after the refusal, so the Y press does not depend on the page
        // still waiting for an answer.
        game.TapButton(pause);
        game.Host.PressPad(PadButtons.Y);
        Assert.Equal("Y", Label(pause));
        Assert.Equal(PadButtons.Y, KeyControls.Instance!.m_bindings.PadOf(ControlAction.Pause));
        // The d-pad stays with the menus.
        game.TapButton(pause);
        game.Host.PressPad(PadButtons.DpadUp);
        Assert.Equal("the d-pad is kept for the menus", page.m_message.Value);
    }

    [Fact]
    public void Reset_to_defaults_brings_the_usual_controls_back_and_keeps_them()
    {
        using var game = GameFixture.Start();
        var page = OpenPage(game);
        game.TapButton(Row(ControlAction.Up).m_key!);
        game.Host.PressKey(Key.I);
        Assert.Equal(Key.I, KeyControls.Instance!.m_bindings.KeyOf(ControlAction.Up));
        game.TapButton(page.m_btnReset!);
        Assert.True(KeyControls.Instance.m_bindings.SameAs(ControlBindings.Defaults()));
        Assert.Equal("W", Label(Row(ControlAction.Up).m_key!));
        using var again = game.Restarted();
        Assert.True(KeyControls.Instance!.m_bindings.SameAs(ControlBindings.Defaults()));
    }

    [Fact]
    public void Changed_controls_are_played_with_after_a_restart()
    {
        var game = GameFixture.Start();
        OpenPage(game);
        game.TapButton(Row(ControlAction.Up).m_key!);
        game.Host.PressKey(Key.I);
        using var again = game.Restarted();
        Assert.Equal(Key.I, KeyControls.Instance!.m_bindings.KeyOf(ControlAction.Up));
        again.Play();
        var start = again.Impostor.Transform.Position;
        // The key is held down through half a second of play, and the walk must cover more than
        // one unit along +Z, which leaves no room for a small drift to pass.
        again.Host.KeyDown(Key.I);
        again.Seconds(0.5f);
        Assert.True(again.Impostor.Transform.Position.Z - start.Z > 1f, "I walks up the screen");
    }

    [Fact]
    public void The_file_is_read_as_written_and_an_action_it_leaves_out_keeps_its_usual_input()
    {
        var bindings = ControlBindings.Defaults();
        // Null means the binding was accepted; a refusal would give a message. Checking it makes
        // sure the round trip below carries changed bindings and not plain defaults.
        Assert.Null(bindings.TryBindKey(ControlAction.Mute, Key.D0));
        Assert.Null(bindings.TryBindPad(ControlAction.Mute, PadButtons.RightStick));
        var read = ControlsFile.Parse(ControlsFile.Encode(bindings), out var problem);
        Assert.Null(problem);
        Assert.True(read!.SameAs(bindings));

        // Strike is missing from "keys" and there is no "pad" object, so both of its inputs must
        // fall back to the defaults, Space and A. Down moves to K, which keeps the set free of
        // clashes.
        var partial = ControlsFile.Parse("{ \"keys\": { \"up\": \"I\", \"down\": \"K\" } }"u8, out problem);
        Assert.Null(problem);
        Assert.Equal(Key.I, partial!.KeyOf(ControlAction.Up));
        Assert.Equal(Key.Space, partial.KeyOf(ControlAction.Strike));
        Assert.Equal(PadButtons.A, partial.PadOf(ControlAction.Strike));
    }

    /// <summary>
    /// Pairs of file text and a phrase its warning must hold. Clashes are judged after the defaults
    /// are filled in: "up": "S" names one action only, yet fails because Down, left out, still has
    /// S. The text "3" has its own case because .NET's enum parsing accepts numbers as well as
    /// names.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "" },
        { "[1, 2]", "does not hold an object" },
        { "{ \"keys\": { \"jump\": \"J\" } }", "'jump' is not an action" },
        { "{ \"keys\": { \"up\": \"Banana\" } }", "'Banana' is not a key" },
        { "{ \"keys\": { \"up\": \"3\" } }", "'3' is not a key" },
        { "{ \"keys\": { \"up\": \"S\" } }", "S is both MOVE UP and MOVE DOWN" },
        { "{ \"keys\": { \"up\": \"Enter\" } }", "ENTER cannot be MOVE UP" },
        { "{ \"keys\": { \"back\": \"Q\" } }", "Q cannot be BACK" },
        { "{ \"pad\": { \"strike\": \"DpadUp\" } }", "cannot be STRIKE" },
        { "{ \"pad\": { \"strike\": \"B\" } }", "B is both STRIKE and BACK" },
        { "{ \"mouse\": {} }", "is neither" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_left_as_it_is_with_one_warning_and_the_usual_controls_are_played_with(string text, string reason)
    {
        // A fresh Guid in the name keeps cases, and test runs side by side, out of each other's
        // files.
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-controls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = ControlsFile.PathIn(folder);
            File.WriteAllText(path, text, Encoding.UTF8);
            var log = new MemoryLogSink();
            PlatformLog.AddSink(log);
            ControlBindings read;
            // The sink joins a log shared by the whole process, so it is taken off even when Load
            // throws; otherwise it would go on collecting other tests' lines.
            try { read = ControlsFile.Load(folder); }
            finally { PlatformLog.RemoveSink(log); }
            Assert.True(read.SameAs(ControlBindings.Defaults()));
            // Only lines that name this case's own path are counted, so messages from elsewhere in
            // the shared log cannot upset the count of one.
            var warning = Assert.Single(log.Lines, l => l.Message.Contains(path, StringComparison.Ordinal)).Message;
            Assert.Contains(reason, warning, StringComparison.Ordinal);
            // Load must not write the defaults over a file it cannot use, or whatever the player
            // had typed there would be lost.
            Assert.Equal(text, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
