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
    private static (Simulation Sim, GameManager Game, UIManager UI) Roaming(int chapter = 0)
    {
        var sim = new Simulation(1f / 30f);
        GameBuildList.Register();
        GameManager.isRestart = true; // a later visit of the run: no story
        Preferences.SetInt(ProgressKeys.CurrentLevel, chapter);
        sim.LoadScene(GameBuildList.GameSceneName);
        Assert.True(sim.RunUntil(() => GameManager.instance!.activePlayer != null, 2f));
        return (sim, GameManager.instance!, UIManager.instance!);
    }

    private static UIButton Button(SceneObject within, string name)
    {
        var buttons = new List<UIButton>();
        within.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Find(b => b.Owner.Name == name) ?? throw new InvalidOperationException("no button " + name);
    }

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
        var (sim, game, ui) = Roaming();
        using (sim)
        {
            Assert.False(ui.shootingControlsBtn!.ActiveSelf);
            sim.Tap(InputNames.ShowShootingMode);
            sim.Step();
            Assert.True(ui.shootingControlsBtn.ActiveSelf);

            JoystickView stick = game.gameUiController!.panels.playerControl!.GetComponentInChildren<JoystickView>()!;
            sim.SetAxis(InputNames.HorizontalJoystick, 1f);
            sim.SetAxis(InputNames.VerticalJoystick, 1f);
            sim.Step();
            Vector2 knob = stick.Knob!.Position;
            Assert.True(knob.X > 30f && knob.Y < -30f, knob.ToString());
            Assert.InRange(knob.Length(), stick.Travel - 0.01f, stick.Travel + 0.01f);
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
            sim.Click(pause);
            sim.Step();
            Assert.True(ui.pauseScreen!.ActiveSelf);
            Assert.Equal(0f, GameTime.TimeScale);

            sim.Click(Button(ui.pauseScreen, "Resume"));
            sim.Step();
            Assert.False(ui.pauseScreen.ActiveSelf);
            Assert.Equal(1f, GameTime.TimeScale);

            sim.Click(pause);
            sim.Step();
            sim.Click(Button(ui.pauseScreen, "Main menu"));
            sim.Step();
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
            Preferences.SetInt(ProgressKeys.LevelsDone, 9);
            Preferences.SetInt(ProgressKeys.GameCompleted, 1);
            ui.resetGameDataDialog!.SetActive(true);
            sim.Click(Button(ui.resetGameDataDialog, choice));
            sim.Step();
            Assert.False(ui.resetGameDataDialog.ActiveSelf);
            Assert.Equal(reset ? 0 : 9, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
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
            sim.Click(phone);
            sim.Step();
            Assert.True(ui.callInProgress);
            Assert.False(ui.mobilePhoneBtn.ActiveSelf);
            Assert.True(sim.RunUntil(() => ui.subtitle!.ActiveSelf, 3f));
        }
    }
}
