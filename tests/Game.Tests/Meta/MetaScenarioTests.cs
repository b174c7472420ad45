/*
 * Runs the whole headless game as a new player would: claim the daily reward, spin, open a chest,
 * buy gear and level up, then start a second app on the same data folder. The first app's progress
 * is noted as a tuple, and the statics are wiped before the restart, so equal values afterwards
 * can only come from the save. The helpers press keys, click home buttons and run enough frames
 * for the popups to open and close.
 */
using Game.Tests.Services;
using Knight;
using Knight.Platform;

namespace Game.Tests.Meta;

/// <summary>A new player's first visit to the meta-game, then a restart: what was earned and bought is still there.</summary>
[Collection("GlobalState")]
public class MetaScenarioTests
{
    private static void Key(GameApp app, GameAction a)
    {
        // The key is held for three frames and then let go for one, so the next call counts as a
        // new press.
        for (int i = 0; i < 3; i++) app.Step(new InputFrame { held = Input.Bit(a) });
        app.RunHeadless(1);
    }

    /// <summary>
    /// Rounding up and adding a frame makes sure the time has fully passed: 2.5 s becomes 151
    /// frames.
    /// </summary>
    private static void Seconds(GameApp app, float s) => app.RunHeadless((int)MathF.Ceiling(s * 60f) + 1);

    /// <summary>Clicks the home screen's menu button and waits for its popup.</summary>
    private static T Open<T>(GameApp app, string button, Func<GameObject?> instance) where T : Component
    {
        Game.Tests.Popups.PopupFixture.Button(PHome.ins!.gameObject, button).Click();
        Seconds(app, 0.7f);
        return instance()!.GetComponent<T>()!;
    }

    private static void Back(GameApp app)
    {
        // The gift reveal holds the keys until it has gone.
        for (int i = 0; i < 600 && PCtr.popShowGift?.GetComponent<PShowGift>()?.isRevealing == true; i++) app.RunHeadless(1);
        // The wait above ends after 600 frames, ten seconds, at the latest, so a stuck reveal
        // fails a later check instead of hanging the test.
        Key(app, GameAction.MenuBack);
        Seconds(app, 0.8f);
    }

    [Fact]
    public void Claim_spin_open_buy_and_level_up_then_restart_and_play_in_the_new_gear()
    {
        // A fresh folder name makes sure that the first start finds no save.
        string dir = Path.Combine(Path.GetTempPath(), "gk-meta-" + Guid.NewGuid().ToString("N"));
        try
        {
            var app = new GameApp(new GameOptions { headless = true, dataDir = dir, offline = true });
            Seconds(app, 2.5f);

            var daily = Open<PDailyRewards>(app, "btDailyRewards", () => PCtr.popDailyRewards);
            Key(app, GameAction.MenuPress);                       // the claim button has the focus
            Assert.Equal(1, DT.DAILYREWARDS);
            Seconds(app, 2.5f);
            Back(app);
            Assert.False(daily.gameObject.activeSelf);

            var spin = Open<PLuckySpin>(app, "btLuckySpin", () => PCtr.popLuckySpin);
            Key(app, GameAction.MenuPress);                       // spin for the three starting tokens
            Assert.True(spin.isSpinning);
            Seconds(app, PLuckySpin.SpinSeconds + 2.5f);
            Back(app);

            var chest = Open<PTreasures>(app, "btTreasure", () => PCtr.popTreasure);
            Key(app, GameAction.MenuPress);                       // the first chest for the three starting keys
            Assert.Equal(1, DT.CHESTOPEN);
            Seconds(app, 2.5f);
            Back(app);
            Assert.False(chest.gameObject.activeSelf);

            // The two purchases cost 800 + 250 = 1050, more than the 1000 added for them, so the
            // gold already held, with the day's reward in it, has to cover the rest. The other 300
            // pays for ten upgrades at 30.
            DT.GOLD += 1000 + 30 * 10;
            DT.GEM += 40;
            var up = Open<PUpgrades>(app, "btUpgrades", () => PCtr.popUpgrades);
            up.BtBuyOrUse(2, UpgradeRules.Weapons);               // Ironbrand, 800 gold
            up.BtBuyOrUse(1, UpgradeRules.Shields);               // Iron Targe, 250 gold
            // Ten upgrades fill the first level, which brings up the banner.
            for (int i = 0; i < 10; i++) up.BtUgrades();
            Assert.Equal(2, DT.PLAYER_LEVEL);
            Seconds(app, 4.5f);                                   // the level-up banner plays and closes
            Back(app);
            Assert.False(PCtr.gamePause);
            var expect = (DT.GOLD, DT.GEM, DT.ITEMLUCKY, DT.ITEMKEY, DT.DAILYREWARDS, DT.CHESTOPEN, DT.PLAYER_LEVEL, DT.WEAPPON_SELECT, DT.SHIELD_SELECT);

            // Without this the second app could pass on values left in memory.
            DT.ResetToInitial();
            var again = new GameApp(new GameOptions { headless = true, dataDir = dir, offline = true });
            Seconds(again, 2.5f);
            Assert.Equal(expect, (DT.GOLD, DT.GEM, DT.ITEMLUCKY, DT.ITEMKEY, DT.DAILYREWARDS, DT.CHESTOPEN, DT.PLAYER_LEVEL, DT.WEAPPON_SELECT, DT.SHIELD_SELECT));
            var calendar = Open<PDailyRewards>(again, "btDailyRewards", () => PCtr.popDailyRewards);
            Assert.False(calendar.btGetReward.interactable);   // today is claimed, after the restart too
            Back(again);

            Key(again, GameAction.Confirm);                       // Play
            Seconds(again, 3f);
            var k = PlayerCtr.ins!;
            Assert.False(k.isFreezed);
            // The maximum health includes both bought pieces, so it shows that they are worn and
            // not merely owned.
            Assert.Equal(DT.PLAYER_HEALTH_BASIC + GCtr.PW_hp[2] + GCtr.PS_hp[1], k.MaxHealth);
            var sk = ((SkeletonKnightBody)k.ska!).skeleton.skeleton;
            var gear = SkeletonLibrary.Get(GearArt.SkeletonName)!;
            int slot = gear.FindSlot("blade");
            // The slot is looked up by name in each skeleton, as the gear and the knight number
            // their slots separately. Same object means that the knight draws the blade of the
            // bought weapon.
            Assert.Same(gear.FindSkin("weapon2")!.Get(slot, 0), sk.GetAttachment(sk.data.FindSlot("blade")));
        }
        finally
        {
            PopupHooks.Reset();
            // A file still in use must not turn a finished test into a failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
