/*
 * Exercises the HUD of the real game scene through simulated taps, clicks, axes and keys. Nearly
 * all tests begin with Roaming, which loads the scene with fresh settings and waits for a player,
 * then look up pieces by object name with Button or Find. Input and direct panel changes generally
 * need a simulation step before the result can be read. Settings, preferences and the manager
 * instances are static, so the setup must come before the scene load, and each test disposes its
 * simulation when done.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Game.Scenes.Hud;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Scenes;

/// <summary>The HUD of the real game scene: its controls press the right inputs, its buttons reach the right screens.</summary>
public sealed class GameSceneHudTests
{
    /// <summary>
    /// Settings, the restart flag and the current chapter are written before the load because the
    /// scene is to open with them. Replacing AppSettings.Current keeps a setting changed by one
    /// test out of the next. The wait lets callers rely on an active player. The caller owns the
    /// returned simulation and must dispose it; the two manager instances belong to the scene it
    /// loaded.
    /// </summary>
    private static (Simulation Sim, GameManager Game, UIManager UI) Roaming(int chapter = 0, bool touch = false)
    {
        var sim = new Simulation(1f / 30f);
        AppSettings.Current = new AppSettings();
        AppSettings.Current.SetBool(HudSettings.TouchControlsKey, touch);
        GameBuildList.Register();
        GameManager.isRestart = true; // a later visit of the run: no story
        Preferences.SetInt(ProgressKeys.CurrentLevel, chapter);
        sim.LoadScene(GameBuildList.GameSceneName);
        Assert.True(sim.RunUntil(() => GameManager.instance!.activePlayer != null, 2f));
        return (sim, GameManager.instance!, UIManager.instance!);
    }

    /// <summary>
    /// Searches inactive objects too, so a button on a closed panel can be found before the panel
    /// opens. The name is that of the owning object, not the label, and the first match wins. A
    /// missing button throws with its name instead of failing later on a null.
    /// </summary>
    private static UIButton Button(SceneObject within, string name)
    {
        var buttons = new List<UIButton>();
        within.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Find(b => b.Owner.Name == name) ?? throw new InvalidOperationException("no button " + name);
    }

    /// <summary>
    /// Each row ties a button's object name to the input it presses, its key and its icon. Fire
    /// carries Key.None, so the button itself has no hotkey.
    /// </summary>
    [Theory]
    [InlineData("Punch", InputNames.Punch, Key.J, "punch")]
    [InlineData("Kick", InputNames.Kick, Key.K, "kick")]
    [InlineData("Roll", InputNames.RollJump, Key.LeftShift, "roll")]
    [InlineData("Jump", InputNames.Jump, Key.Space, "jump")]
    [InlineData("Shooting mode", InputNames.ShowShootingMode, Key.Q, "gun")]
    [InlineData("Switch weapon", InputNames.SwitchWeapon, Key.E, "switch")]
    [InlineData("Fire", InputNames.FireBullet, Key.None, "fire")]
    public void OnFootControl_PressesItsInputButton_WithItsKeyAndIcon(string name, string virtualButton, Key key, string icon)
    {
        var (sim, game, _) = Roaming();
        using (sim)
        {
            UIButton b = Button(game.gameUiController!.panels.playerControl!, name);
            Assert.Equal(virtualButton, b.VirtualButton);
            Assert.Equal(key, b.Hotkey);
            Assert.Equal(icon, b.GetComponent<UIImage>()!.Icon);
            Assert.True(game.gameUiController.panels.playerControl!.ActiveSelf);
        }
    }

    [Fact]
    public void ShootingControls_ShowWithShootingMode_AndTheStickFollowsTheMovementAxes()
    {
        var (sim, game, ui) = Roaming(touch: true);
        using (sim)
        {
            Assert.False(ui.shootingControlsBtn!.ActiveSelf);
            // One tap of the shooting mode input is enough to bring up the controls that were
            // hidden a moment before.
            sim.Tap(InputNames.ShowShootingMode);
            sim.Step();
            Assert.True(ui.shootingControlsBtn.ActiveSelf);

            JoystickView stick = game.gameUiController!.panels.playerControl!.GetComponentInChildren<JoystickView>()!;
            sim.SetAxis(InputNames.HorizontalJoystick, 1f);
            sim.SetAxis(InputNames.VerticalJoystick, 1f);
            sim.Step();
            Vector2 knob = stick.Knob!.Position;
            // Positive axes push the knob right and up, and up is negative Y here. The input (1,
            // 1) is about 1.41 long, so the length check below shows that the knob stops at Travel
            // on a diagonal, with roughly 0.71 of Travel on each axis.
            Assert.True(knob.X > 30f && knob.Y < -30f, knob.ToString());
            Assert.InRange(knob.Length(), stick.Travel - 0.01f, stick.Travel + 0.01f);
        }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("completion")]
    [InlineData("rate")]
    [InlineData("map")]
    public void Pointer_IsCapturedInPlay_FreeWhileAScreenIsOpen_AndCapturedAgainAfter(string screen)
    {
        var (sim, game, ui) = Roaming();
        using (sim)
        {
            sim.Step();
            Assert.True(sim.PointerCaptured);
            // The map is the default arm, so a new row whose word has no arm of its own would
            // quietly test the map again.
            SceneObject panel = screen switch
            {
                "pause" => ui.pauseScreen!,
                "win" => ui.gameWinScreen!,
                "lose" => ui.gameLoseScreen!,
                "completion" => ui.resetGameDataDialog!,
                "rate" => ui.rateUsScreen!,
                _ => game.gameUiController!.panels.bigMap!,
            };
            // The panel is switched directly, without winning, losing or pausing, so the test
            // covers only how an open screen affects the pointer. Capture is read after a step,
            // both on opening and on closing.
            panel.SetActive(true);
            sim.Step();
            Assert.False(sim.PointerCaptured);
            panel.SetActive(false);
            sim.Step();
            Assert.True(sim.PointerCaptured);
        }
    }

    [Fact]
    public void SaveNotice_SaysOnceThatProgressCannotBeSaved_AndGoes()
    {
        // An ordinary file stands at the path handed to the preferences store below, which makes
        // saving fail. The GUID keeps parallel or repeated runs from sharing a file.
        string blocker = Path.Combine(Path.GetTempPath(), "duskport-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "x");
        try
        {
            var (sim, game, _) = Roaming();
            using (sim)
            {
                // The failing store goes in after Roaming, so the setup and the scene load still
                // work with the earlier one.
                Preferences.Use(new FilePreferencesStore(blocker));
                SceneObject notice = Find(game.mainCanvas!.Transform, "Save notice")!;
                Assert.False(notice.ActiveSelf);
                Assert.False(ProgressKeys.Save());
                sim.Step();
                Assert.True(notice.ActiveSelf);
                Assert.StartsWith("Progress cannot be saved: ", notice.GetComponentInChildren<UIText>()!.Text, StringComparison.Ordinal);
                // Seven seconds outlast the notice, which has to hide by itself.
                sim.RunFor(7f);
                Assert.False(notice.ActiveSelf);
                Assert.False(ProgressKeys.Save());
                sim.Step();
                Assert.False(notice.ActiveSelf, "the same trouble is told once");
            }
        }
        finally
        {
            // The simulation is disposed inside the try block, so the file is removed after it has
            // ended, even when an assertion fails.
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// Depth-first search that tests the starting object before its children and returns the first
    /// match. It walks the transforms without asking whether objects are active, so hidden pieces
    /// are found as well. It returns null when no name matches.
    /// </summary>
    private static SceneObject? Find(Transform t, string name)
    {
        if (t.Owner.Name == name)
        {
            return t.Owner;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TouchControls_HideOnTheDesktop_UnlessTheSettingShowsThem_AndKeyPromptsTakeTheirPlace(bool touch)
    {
        var (sim, game, ui) = Roaming(touch: touch);
        using (sim)
        {
            SceneObject controls = game.gameUiController!.panels.playerControl!;
            SceneObject prompts = Find(controls.Transform, "Key prompts")!;
            // Touch buttons and key prompts must be opposites: whichever way the setting stands,
            // just one of the two is showing.
            Assert.Equal(touch, Button(controls, "Punch").Owner.ActiveInHierarchy);
            // The drag area is only required to exist here, with touch controls or without.
            Assert.NotNull(Find(controls.Transform, "Camera drag area"));
            Assert.Equal(!touch, prompts.ActiveInHierarchy);
            var texts = new List<UIText>();
            game.mainCanvas!.Owner.GetComponentsInChildren(texts, includeInactive: true);
            // The search covers inactive texts and is case-sensitive, so it rejects the capital
            // word anywhere on the canvas but not "Hold".
            Assert.DoesNotContain(texts, t => t.Text.Contains("HOLD", StringComparison.Ordinal));

            sim.Step();
            UIText onFoot = Find(prompts.Transform, "On foot")!.GetComponent<UIText>()!;
            UIText aiming = Find(prompts.Transform, "Aiming")!.GetComponent<UIText>()!;
            sim.Tap(InputNames.ShowShootingMode);
            sim.Step(2);
            Assert.True(ui.shootingControlsBtn!.ActiveSelf);
            // The crosshair is needed for aiming with either kind of control, so it shows in both
            // rows, while the Fire button beside it follows the touch setting.
            Assert.True(Find(ui.shootingControlsBtn.Transform, "Crosshair")!.ActiveInHierarchy);
            Assert.Equal(touch, Button(ui.shootingControlsBtn, "Fire").Owner.ActiveInHierarchy);
            if (!touch)
            {
                // The on-foot text keeps its words while hidden, so it can be read although aiming
                // has just taken its place.
                Assert.Contains("Punch", onFoot.Text, StringComparison.Ordinal);
                Assert.Contains("Fire", aiming.Text, StringComparison.Ordinal);
                Assert.True(aiming.Owner.ActiveSelf);
                Assert.False(onFoot.Owner.ActiveSelf);
            }
        }
    }

    [Fact]
    public void TouchControlsAndAimMode_ChangedInTheSettings_TakeEffectAtOnce()
    {
        var (sim, game, ui) = Roaming();
        using (sim)
        {
            SceneObject controls = game.gameUiController!.panels.playerControl!;
            SceneObject prompts = Find(controls.Transform, "Key prompts")!;
            UIText aiming = Find(prompts.Transform, "Aiming")!.GetComponent<UIText>()!;
            sim.Step();
            // With the fresh settings from Roaming the weapon is held up by the key, so the prompt
            // speaks of releasing it. In toggle mode the same line must offer "Lower weapon"
            // instead.
            Assert.Contains("Release to lower", aiming.Text, StringComparison.Ordinal);

            AppSettings.Current.SetBool(SettingKeys.AimToggle, true);
            // The value is stored first and announced second, so that whoever reacts to the notice
            // reads the new value.
            SettingsChanges.Notify(SettingKeys.AimToggle);
            sim.Step();
            Assert.DoesNotContain("Release", aiming.Text, StringComparison.Ordinal);
            Assert.Contains("Lower weapon", aiming.Text, StringComparison.Ordinal);

            AppSettings.Current.SetBool(SettingKeys.TouchControls, true);
            SettingsChanges.Notify(SettingKeys.TouchControls);
            sim.Step();
            Assert.True(Button(controls, "Punch").Owner.ActiveInHierarchy);
            Assert.False(prompts.ActiveInHierarchy);
            // Fire lies under the shooting controls. Without shooting mode its ActiveInHierarchy
            // would be false whatever the touch setting said.
            sim.Tap(InputNames.ShowShootingMode);
            sim.Step(2);
            Assert.True(Button(ui.shootingControlsBtn!, "Fire").Owner.ActiveInHierarchy);

            AppSettings.Current.SetBool(SettingKeys.TouchControls, false);
            SettingsChanges.Notify(SettingKeys.TouchControls);
            sim.Step();
            Assert.False(Button(controls, "Punch").Owner.ActiveInHierarchy);
            Assert.False(Button(ui.shootingControlsBtn!, "Fire").Owner.ActiveInHierarchy);
            Assert.True(prompts.ActiveInHierarchy);
        }
    }

    [Fact]
    public void QuitButton_OnThePausePanel_SavesAndAsksTheProgramToEnd()
    {
        var (sim, _, ui) = Roaming();
        using (sim)
        {
            sim.TapKey(Key.Escape);
            sim.Step();
            Assert.True(ui.pauseScreen!.ActiveSelf);
            // The exit flag is static, so it is checked before the click too; otherwise a request
            // left from elsewhere could make the last assertion pass.
            Assert.False(AppExit.Requested);
            sim.Click(Button(ui.pauseScreen, "Quit"));
            sim.Step();
            Assert.True(AppExit.Requested);
        }
    }

    [Fact]
    public void PhoneHotkey_AnswersTheCall_WhileThePointerLooksAround()
    {
        var (sim, _, ui) = Roaming();
        using (sim)
        {
            ui.RequestForCall();
            sim.RunFor(1f);
            Assert.True(ui.mobilePhoneBtn!.ActiveSelf);
            // The pointer stays captured while the phone shows, which is why the call needs a key
            // and cannot rely on a click alone.
            Assert.True(sim.PointerCaptured);
            sim.TapKey(Key.T);
            sim.Step();
            Assert.True(ui.callInProgress);
        }
    }

    [Fact]
    public void PauseButton_PausesOnEscape_AndThePanelResumesRestartsOrLeaves()
    {
        var (sim, game, ui) = Roaming();
        using (sim)
        {
            UIButton pause = Button(game.mainCanvas!.Owner, "Pause button");
            Assert.Equal(Key.Escape, pause.Hotkey);

            // In play the pointer looks around; the player holds the free-pointer key to click the HUD.
            sim.FreePointerHeld = true;
            sim.Click(pause);
            sim.Step();
            Assert.True(ui.pauseScreen!.ActiveSelf);
            // Pausing sets the time scale to 0, yet steps still handle input, so the Resume click
            // below gets through.
            Assert.Equal(0f, GameTime.TimeScale);

            sim.Click(Button(ui.pauseScreen, "Resume"));
            sim.Step();
            Assert.False(ui.pauseScreen.ActiveSelf);
            Assert.Equal(1f, GameTime.TimeScale);

            sim.Click(pause);
            sim.Step();
            sim.Click(Button(ui.pauseScreen, "Main menu"));
            sim.Step();
            // Leaving goes through the loading screen first. The menu scene follows some time
            // later, hence the wait of up to four seconds.
            Assert.True(ui.loadingScreen!.ActiveSelf);
            Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == GameBuildList.MainSelection, 4f));
        }
    }

    [Fact]
    public void WinPanel_NextChapter_ReloadsTheGameScene_OfferingTheFollowingChapter()
    {
        var (sim, game, ui) = Roaming(chapter: 3);
        using (sim)
        {
            // Chapter index 3 is both the stored and the running one, so the button has to store 3
            // + 1 = 4.
            game.SetLevelData(3);
            ui.gameWinScreen!.SetActive(true);
            sim.Click(Button(ui.gameWinScreen, "Next chapter"));
            Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == GameBuildList.GamePlay, 4f));
            Assert.Equal(4, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        }
    }

    [Fact]
    public void WinPanel_Star_OpensTheRateUsPanel_WhichClosesAgain()
    {
        var (sim, _, ui) = Roaming();
        using (sim)
        {
            ui.gameWinScreen!.SetActive(true);
            sim.Click(Button(ui.gameWinScreen, "Rate us"));
            sim.Step();
            Assert.True(ui.rateUsScreen!.ActiveSelf);
            sim.Click(Button(ui.rateUsScreen, "Later"));
            sim.Step();
            Assert.False(ui.rateUsScreen.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("Start again", true)]
    [InlineData("Keep roaming", false)]
    public void CompletionDialog_ResetsTheProgress_OnlyWhenAskedTo(string choice, bool reset)
    {
        var (sim, _, ui) = Roaming();
        using (sim)
        {
            // Starting from 9 tells the two choices apart: a reset leaves 0, while roaming on must
            // leave the 9 untouched.
            Preferences.SetInt(ProgressKeys.LevelsDone, 9);
            Preferences.SetInt(ProgressKeys.GameCompleted, 1);
            ui.resetGameDataDialog!.SetActive(true);
            sim.Click(Button(ui.resetGameDataDialog, choice));
            sim.Step();
            Assert.False(ui.resetGameDataDialog.ActiveSelf);
            Assert.Equal(reset ? 0 : 9, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
            // Only the reset brings up the loading screen; the other choice just closes the
            // dialog.
            Assert.Equal(reset, ui.loadingScreen!.ActiveSelf);
        }
    }

    [Fact]
    public void PhoneButton_RingsWithTheCall_AndPressingTAnswersIt()
    {
        var (sim, _, ui) = Roaming();
        using (sim)
        {
            UIButton phone = ui.mobilePhoneBtn!.GetComponent<UIButton>()!;
            Assert.Equal(Key.T, phone.Hotkey);
            Assert.Equal("phone", phone.GetComponent<UIImage>()!.Icon);
            ui.RequestForCall();
            sim.Step();
            Assert.True(ui.mobilePhoneBtn.ActiveSelf);
            Assert.True(sim.Audio.CountOf("Phone ring") > 0);
            // The pointer is captured in play, so it has to be freed before a click can reach the
            // phone.
            sim.FreePointerHeld = true;
            sim.Click(phone);
            sim.Step();
            Assert.True(ui.callInProgress);
            Assert.False(ui.mobilePhoneBtn.ActiveSelf);
            Assert.True(sim.RunUntil(() => ui.subtitle!.ActiveSelf, 3f));

            // The subtitle has the bottom of the screen: the key prompts under it make way.
            sim.Step();
            SceneObject prompts = Find(GameManager.instance!.mainCanvas!.Transform, "Key prompts")!;
            Assert.False(Find(prompts.Transform, "On foot")!.ActiveInHierarchy);
            // The backing image is turned off as a component, while the text above is checked
            // through its object.
            Assert.False(prompts.GetComponent<UIImage>()!.Enabled);
        }
    }

    [Fact]
    public void BigMap_HidesThePlayHudItLiesOver_ButACall_AndClosingShowsWhatShowedBefore()
    {
        var (sim, game, ui) = Roaming();
        using (sim)
        {
            GameUI hud = game.gameUiController!;
            Canvas canvas = game.mainCanvas!;
            SceneObject status = Find(canvas.Transform, "Status")!;
            Assert.True(status.ActiveInHierarchy);
            // This piece is hidden before the map opens and serves as the counterexample at the
            // end: closing the map must restore the earlier state, not switch everything on.
            Assert.False(ui.chaptersObj!.ActiveSelf);

            sim.TapKey(Key.M);
            sim.Step();
            Assert.True(hud.panels.bigMap!.ActiveSelf);

            // The map camera draws under every canvas: nothing but the map's own strips and buttons may show.
            var images = new List<UIImage>();
            var texts = new List<UIText>();
            // Without includeInactive these calls skip inactive objects, so the loops below judge
            // only pieces that could be drawn.
            canvas.Owner.GetComponentsInChildren(images);
            canvas.Owner.GetComponentsInChildren(texts);
            foreach (UIImage shown in images)
            {
                // A piece passes if its component is disabled or if it belongs to the map. The
                // message names the first one that breaks this.
                Assert.True(!shown.Enabled || Within(shown.Transform, hud.panels.bigMap.Transform), shown.Owner.Name + " shows over the big map");
            }

            foreach (UIText shown in texts)
            {
                Assert.True(!shown.Enabled || Within(shown.Transform, hud.panels.bigMap.Transform), shown.Owner.Name + " shows over the big map");
            }

            // A call still rings and shows over the map.
            ui.RequestForCall();
            // The call comes after the scan above, so the ringing phone is not counted among the
            // pieces that should be hidden.
            sim.Step();
            Assert.True(ui.mobilePhoneBtn!.ActiveInHierarchy);

            sim.TapKey(Key.M);
            sim.Step();
            Assert.False(hud.panels.bigMap.ActiveSelf);
            Assert.True(status.ActiveInHierarchy);
            Assert.True(Find(canvas.Transform, "Pause button")!.ActiveInHierarchy);
            Assert.False(ui.chaptersObj.ActiveInHierarchy, "a piece hidden before the map stays hidden after it");
        }
    }

    [Fact]
    public void KeyPrompts_GiveTheBottomToTheSubtitle_WhileACallIsHeard()
    {
        var (sim, game, ui) = Roaming();
        using (sim)
        {
            SceneObject prompts = Find(game.mainCanvas!.Transform, "On foot")!;
            Assert.True(prompts.ActiveInHierarchy);
            ui.RequestForCall();
            sim.Step();
            sim.TapKey(Key.T);
            Assert.True(sim.RunUntil(() => ui.subtitle!.ActiveSelf, 3f));
            sim.Step();
            Assert.False(prompts.ActiveInHierarchy);
            // The subtitle stays for as long as the call is heard, so up to a minute is allowed
            // before the prompts must return.
            Assert.True(sim.RunUntil(() => !ui.subtitle!.ActiveSelf, 60f));
            sim.Step();
            Assert.True(prompts.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Climbs the parents from t, starting with t itself, so the root counts as within its own
    /// tree. Running out of parents without meeting the root gives false.
    /// </summary>
    private static bool Within(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }
}
