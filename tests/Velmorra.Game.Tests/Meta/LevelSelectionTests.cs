using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

public sealed class LevelSelectionTests
{
    [Fact]
    public void A_fresh_profile_opens_on_the_first_act_standard_mode_first_difficulty_ready_to_play()
    {
        using var rig = new MenuRig();
        rig.Frame();
        var s = rig.Selection;

        Assert.Equal((0, Modes.STANDARD_MODE, 0), (s.currentActId, s.currentMode, s.currentDifficultyId));
        Assert.False(s.leftActSelect!.Interactable);
        Assert.False(s.leftDifficultySelect!.Interactable);
        Assert.True(s.rightActSelect!.Interactable);
        Assert.True(s.rightDifficultySelect!.Interactable);
        Assert.Equal("The Ostrel House", s.actTitleText!.Text);
        Assert.Equal("act1", s.actImage!.Sprite);
        Assert.Equal("Restless", s.difficultyNameText!.Text);
        Assert.Equal(LevelSelection.StandardModeDesc, s.modeDescText!.Text);
        Assert.Equal((1f, 0.5f), (s.standardModeCanvasGroup!.Alpha, s.ghostModeCanvasGroup!.Alpha));
        Assert.True(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.False(rig.StartButton.buyGroupGo!.ActiveSelf);
        Assert.Same(rig.Profile.actChapters[0], rig.Profile.currentActChapter);
        Assert.Same(rig.Profile.actChapters[0].standardDifficultySos[0], rig.Profile.currentSelectedLevel);
    }

    [Fact]
    public void With_a_single_act_the_right_arrow_works_once_and_keeps_the_act()
    {
        using var rig = new MenuRig(_ => GameManager.Instance!.actChapters = [ProfileRig.Catalogue.Acts[0]]);
        rig.Frame();
        Assert.True(rig.Selection.rightActSelect!.Interactable);

        rig.Selection.OnClickChangeActChapter(true);

        Assert.Equal(0, rig.Selection.currentActId);
        Assert.False(rig.Selection.rightActSelect.Interactable);
    }

    [Fact]
    public void A_locked_difficulty_is_bought_once_then_the_next_press_starts_it()
    {
        using var rig = new MenuRig(money: 3000);
        rig.Frame();

        rig.Selection.OnClickChangeDifficulty(true);
        Assert.False(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.True(rig.StartButton.buyGroupGo!.ActiveSelf);
        Assert.Equal("2,500", rig.StartButton.priceText!.Text);
        Assert.Equal("voziriduzu", rig.StartButton.currencyIcon!.Sprite);
        Assert.Equal(2500, rig.StartButton.priceBuy);

        rig.PressStart();
        Assert.Equal(500, rig.Profile.VoziriduzuMoney);
        Assert.Equal(2, rig.Profile.Act1_Progress);
        Assert.True(rig.StartButton.playTextGO.ActiveSelf);
        Assert.True(rig.Selection.GameObject.ActiveSelf);
        // Exactly one press action, whichever states it went through.
        Assert.Equal(1, rig.StartButton._button!.OnClick.ListenerCount);

        rig.PressStart();
        Assert.Equal(500, rig.Profile.VoziriduzuMoney);
        Assert.False(rig.Selection.GameObject.ActiveSelf);
        rig.Run(2.05f);
        Assert.Equal("Act1Standard", rig.Host.Prefs.GetString("LastLevel"));
    }

    [Theory]
    [InlineData(100, 1, LevelSelection.NeedMoreText)]
    [InlineData(100000, 2, LevelSelection.UnlockPreviousText)]
    public void A_refused_purchase_says_why_and_changes_nothing(long money, int steps, string message)
    {
        using var rig = new MenuRig(money: money);
        rig.Frame();
        for (var i = 0; i < steps; i++)
        {
            rig.Selection.OnClickChangeDifficulty(true);
        }

        rig.PressStart();

        Assert.Equal(message, rig.Message.messageText.Text);
        Assert.True(rig.Message.GameObject.ActiveSelf);
        Assert.Equal(money, rig.Profile.VoziriduzuMoney);
        Assert.Equal(1, rig.Profile.Act1_Progress);
        Assert.True(rig.StartButton.buyGroupGo!.ActiveSelf);
    }

    [Fact]
    public void Browsing_acts_and_modes_before_buying_charges_the_price_once()
    {
        using var rig = new MenuRig(money: 10000);
        rig.Frame();
        var s = rig.Selection;
        for (var i = 0; i < 3; i++)
        {
            s.OnClickChangeActChapter(true);
            s.OnClickChangeMode(0);
            s.OnClickChangeActChapter(false);
        }

        s.OnClickChangeDifficulty(true);
        rig.PressStart();

        Assert.Equal(7500, rig.Profile.VoziriduzuMoney);
        Assert.Equal(2, rig.Profile.Act1_Progress);
    }

    [Fact]
    public void A_locked_ghost_mode_is_sold_in_the_popup_and_then_chosen_with_the_next_press()
    {
        using var rig = new MenuRig(money: 6000);
        rig.Frame();
        var s = rig.Selection;

        s.OnClickChangeMode(1);
        Assert.True(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(LevelSelection.UnlockGhostModeText, rig.Popup.messageText.Text);
        Assert.Equal("5,000", rig.Popup.priceText!.Text);
        Assert.Equal("voziriduzu", rig.Popup.priceIcon!.Sprite);
        Assert.Equal(Modes.STANDARD_MODE, s.currentMode);

        rig.Popup.OnBuy();
        Assert.False(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(1000, rig.Profile.VoziriduzuMoney);
        Assert.Equal(1, rig.Profile.Act1_Ghost_Mode_Progress);
        Assert.Equal(Modes.STANDARD_MODE, s.currentMode);

        s.OnClickChangeMode(1);
        Assert.Equal(Modes.GHOST_MODE, s.currentMode);
        Assert.Equal("Lurker", s.difficultyNameText!.Text);
        Assert.Equal(LevelSelection.GhostModeDesc, s.modeDescText!.Text);
        Assert.Equal((0.5f, 1f), (s.standardModeCanvasGroup!.Alpha, s.ghostModeCanvasGroup!.Alpha));
        Assert.True(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.Equal("Act1Ghost", s.GetLevelSceneName());
    }

    [Fact]
    public void The_popup_with_too_little_money_stays_open_and_says_so()
    {
        using var rig = new MenuRig(money: 4999);
        rig.Frame();
        rig.Selection.OnClickChangeMode(1);

        rig.Popup.OnBuy();

        Assert.True(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(LevelSelection.NeedMoreText, rig.Message.messageText.Text);
        Assert.Equal(4999, rig.Profile.VoziriduzuMoney);
        Assert.Equal(0, rig.Profile.Act1_Ghost_Mode_Progress);
    }

    [Fact]
    public void With_ghost_mode_shown_an_act_whose_ghost_mode_is_locked_sells_its_first_difficulty()
    {
        using var rig = new MenuRig(h => GameManager.Instance!.Act1_Ghost_Mode_Progress = 1, money: 100);
        rig.Frame();
        var s = rig.Selection;
        s.OnClickChangeMode(1);

        s.OnClickChangeActChapter(true);
        Assert.Equal(Modes.GHOST_MODE, s.currentMode);
        Assert.True(rig.StartButton.buyGroupGo!.ActiveSelf);
        Assert.Equal("0", rig.StartButton.priceText!.Text);

        rig.PressStart();
        Assert.Equal(100, rig.Profile.VoziriduzuMoney);
        Assert.Equal(1, rig.Profile.Act2_Ghost_Mode_Progress);
        Assert.True(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.Equal("Act2Ghost", s.GetLevelSceneName());
    }

    [Fact]
    public void Another_act_keeps_the_difficulty_position_and_the_last_labels()
    {
        using var rig = new MenuRig();
        rig.Frame();
        var s = rig.Selection;
        s.OnClickChangeDifficulty(true);

        s.OnClickChangeActChapter(true);

        Assert.Equal(1, s.currentDifficultyId);
        Assert.Equal("Ostrel Manor", s.actTitleText!.Text);
        Assert.Equal("act2", s.actImage!.Sprite);
        Assert.Equal(rig.Profile.actChapters[0].standardDifficultySos[1].difficultyDesc, s.difficultyDescText!.Text);
        Assert.Same(rig.Profile.actChapters[1], rig.Profile.currentActChapter);
        Assert.Same(rig.Profile.actChapters[1].standardDifficultySos[1], rig.Profile.currentSelectedLevel);
        Assert.Equal("6,000", rig.StartButton.priceText!.Text);
        Assert.False(s.rightActSelect!.Interactable);
    }

    [Fact]
    public void The_balance_shows_grouped_thousands_and_follows_every_change_while_shown()
    {
        using var rig = new MenuRig(money: 12345);
        var balance = rig.Label("Balance");
        Assert.Equal("12,345", balance.Text);

        rig.Profile.IncreaseMoney(Currency.VOZIRIDUZU, 1000000);
        Assert.Equal("1,012,345", balance.Text);

        balance.GameObject.SetActive(false);
        rig.Profile.VoziriduzuMoney = 7;
        Assert.Equal("1,012,345", balance.Text);
        balance.GameObject.SetActive(true);
        Assert.Equal("7", balance.Text);
    }

    [Fact]
    public void A_balance_display_without_a_profile_does_nothing_and_its_disabling_is_harmless()
    {
        using var rig = new MenuRig();
        rig.Host.Destroy(rig.Profile.GameObject);
        var go = rig.Host.CreateObject("LateBalance");
        var label = go.AddComponent<Engine.UI.TextLabel>();
        var display = go.AddComponent<CurrencyUI>();
        display.currencyValueText = label;

        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(string.Empty, label.Text);
    }
}
