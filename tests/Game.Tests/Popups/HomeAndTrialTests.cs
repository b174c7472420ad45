/*
 * Drives the home screen and the weapon trial popup through their button methods, with AdHandle
 * standing for the end of a video. The constructor prepares six blank stages, fourteen weapon rows
 * and a live home screen, and each test then sets the saved values it needs.
 * PHome.CheckWaponsToTry picks a weapon into PHome.nwpTry and opens the trial. Results are read
 * from the DT counters, the weapon carried in GameUI, and the transitions recorded by the fixture
 * or by FlowRequests.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Popups;

/// <summary>The home screen's buttons and counters, and the weapon trial on both of its paths.</summary>
[Collection("GlobalState")]
public class HomeAndTrialTests : IDisposable
{
    private readonly PopupFixture _f = new();
    private readonly PHome _home;
    /// <summary>
    /// Read by the hook at each call, so a test can take the video away halfway through.
    /// </summary>
    private bool _video = true;

    public HomeAndTrialTests()
    {
        PopupHooks.videoLoaded = _ => _video;
        NC.ins = null; // no advert service: a shown video only records its routing code
        FlowRequests.Reset();
        GCtr.totalStage = new List<StageTemplate>();
        for (int i = 0; i < 6; i++) GCtr.totalStage.Add(TestStages.Blank("s" + i));
        GCtr.PW_name = new string[14]; GCtr.PW_hp = new int[14]; GCtr.PW_atk = new int[14];
        // Values follow the index, so a shown number identifies its weapon: weapon 5 has attack 15
        // and hp 10.
        for (int i = 0; i < 14; i++) { GCtr.PW_name[i] = "w" + i; GCtr.PW_hp[i] = i * 2; GCtr.PW_atk[i] = i * 3; }
        _home = PHome.Create(_f.scene);
        _f.Frames(2);
    }

    public void Dispose()
    {
        // The stage list is static and would otherwise carry the six blank stages into later
        // tests.
        GCtr.totalStage = new List<StageTemplate>();
        _f.Dispose();
    }

    private int Gold => DT.GOLD;

    [Fact]
    public void Two_gold_gifts_then_none_and_the_life_gift_only_below_the_maximum()
    {
        DT.LIFE = 3; DT.LIFE_MAX = 5;
        _home.SetUIBtGift();
        Assert.True(_home.btGetFreeGold.interactable);
        Assert.True(_home.btGetFreeHealt.interactable);
        Assert.Equal("2 LEFT", _home.txFreeGoldLeft.text);

        for (int i = 0; i < 2; i++)
        {
            _home.BtGetFreeGift(0);
            Assert.Equal(9, GCtr.typeVideo);
            _home.AdHandle(true);
            // Lets the gift reveal finish before the next gift is asked for.
            _f.Seconds(3f);
        }
        Assert.Equal(2 * PHome.FreeGold, Gold);
        Assert.False(_home.btGetFreeGold.interactable);
        Assert.Equal("NONE LEFT", _home.txFreeGoldLeft.text);
        Assert.Equal(2 * PHome.FreeGold, _f.Saved().GOLD);

        // The unfinished video must not use up the gift: the same request works right after it and
        // takes lives from 3 to 4.
        _home.BtGetFreeGift(1);
        _home.AdHandle(false); // not watched to the end: nothing
        _f.Seconds(3f);
        Assert.Equal(3, DT.LIFE);
        _home.BtGetFreeGift(1);
        _home.AdHandle(true);
        _f.Seconds(3f);
        Assert.Equal(4, DT.LIFE);
        DT.LIFE = 5;
        // SetUIBtGift is not called here; the screen has to notice the full lives by itself within
        // a frame.
        _f.Frames(1);
        Assert.False(_home.btGetFreeHealt.interactable, "a full set of lives needs no gift");
        Assert.True(_home.btGetFreeTicket.interactable);

        _video = false;
        _home.BtGetFreeGift(2);
        // With no video loaded the request is dropped before the gift type is stored.
        Assert.NotEqual(2, _home.tpGift);
    }

    [Theory]
    // chapter, stage, weapons 0..7 owned, video loaded, offered
    [InlineData(1, 1, false, true, false)]   // global stage 0
    [InlineData(1, 2, false, true, false)]   // global stage 1
    [InlineData(1, 3, false, true, true)]
    [InlineData(1, 3, true, true, false)]    // nothing left to try
    [InlineData(1, 3, false, false, false)]  // no video
    [InlineData(2, 1, false, true, true)]
    public void The_trial_is_offered_from_the_third_stage_for_an_unowned_weapon_with_a_video(int chapter, int stage, bool allOwned, bool video, bool offered)
    {
        DT.CHAPTER = chapter; DT.STAGE = stage;
        _video = video;
        // Weapon 0 is owned in each row, which is why the pick must fall in 1 to 7.
        for (int i = 0; i < 8; i++) DT.PACK_WEAPON[i] = allOwned || i == 0;
        DT.PACK_WEAPON[9] = false; // beyond the first eight: never offered
        Assert.Equal(offered, PHome.CheckWaponsToTry());
        // Stages count from 0 with nine to a chapter: chapter 1 stage 3 gives 3 + 9 - 10 = 2, the
        // first that offers a trial, and chapter 2 stage 1 gives 9.
        Assert.Equal(stage + chapter * 9 - 10, GCtr.nStage); // set whatever the outcome
        Assert.Equal(offered, PCtr.IsShown(PCtr.popTryWeapons));
        if (offered) Assert.InRange(PHome.nwpTry, 1, 7);
    }

    [Fact]
    public void The_trial_picks_only_weapons_not_owned_and_a_short_owned_list_counts_the_rest_as_not_owned()
    {
        DT.CHAPTER = 1; DT.STAGE = 5;
        // Only weapon 5 is missing, so each of the 20 picks has to be 5. The popup is hidden after
        // each round so that the next one opens it afresh.
        for (int i = 0; i < 8; i++) DT.PACK_WEAPON[i] = i != 5;
        for (int k = 0; k < 20; k++) { Assert.True(PHome.CheckWaponsToTry()); Assert.Equal(5, PHome.nwpTry); PCtr._PTryWeapons(false); }

        // Three entries for eight candidates: indexes 3 to 7 lie past the end and must count as
        // not owned instead of failing.
        DT.PACK_WEAPON = new[] { true, true, true };
        var seen = new HashSet<int>();
        for (int k = 0; k < 60; k++) { Assert.True(PHome.CheckWaponsToTry()); seen.Add(PHome.nwpTry); PCtr._PTryWeapons(false); }
        // Assert.Subset takes the allowed set first. Asking for at least three different picks
        // shows that the choice varies without requiring all five to turn up.
        Assert.Subset(new HashSet<int> { 3, 4, 5, 6, 7 }, seen);
        Assert.True(seen.Count >= 3);
    }

    /// <summary>
    /// Opens the trial at global stage 3 with weapon 0 both selected and carried, and waits until
    /// it accepts taps. A test that needs another carried weapon must set it after this call.
    /// </summary>
    private PTryWeapons OpenTrial()
    {
        DT.CHAPTER = 1; DT.STAGE = 4; DT.WEAPPON_SELECT = 0;
        GameUI._idWeaponsInStage = 0;
        Assert.True(PHome.CheckWaponsToTry());
        _f.Seconds(Popup.OpenSeconds);
        var p = PCtr.popTryWeapons!.GetComponent<PTryWeapons>()!;
        Assert.Equal("+" + GCtr.PW_atk[PHome.nwpTry], p.txAtk.text);
        // The picture is the offered weapon itself, as the knight would carry it.
        Assert.Equal(GearArt.WeaponSkin(PHome.nwpTry), p.iconWeapons.skeleton.skin.name);
        return p;
    }

    [Fact]
    public void From_home_closing_the_trial_stays_home_and_the_two_play_buttons_start_the_stage()
    {
        var p = OpenTrial();
        p.BtExit();
        _f.Seconds(Popup.OpenSeconds);
        Assert.Empty(_f.transitions);
        Assert.True(PCtr.OverHome);

        p = OpenTrial();
        p.BtPlay();
        Assert.Equal(new[] { 1 }, _f.transitions);
        Assert.Equal(0, GameUI._idWeaponsInStage);
        // The popup has to finish closing before it is opened again.
        _f.Seconds(Popup.OpenSeconds);

        p = OpenTrial();
        int trial = PHome.nwpTry;
        // An unfinished video starts nothing, so the list still holds only the transition from
        // BtPlay.
        p.AdHandle(false);
        Assert.Single(_f.transitions);
        p.AdHandle(true);
        Assert.Equal(new[] { 1, 1 }, _f.transitions);
        Assert.Equal(trial, GameUI._idWeaponsInStage);
        Assert.Equal(0, DT.WEAPPON_SELECT); // tried, not bought
        Assert.False(DT.PACK_WEAPON[trial]);
    }

    [Fact]
    public void From_the_stage_results_any_way_out_of_the_trial_starts_the_next_stage_with_the_weapon_it_had()
    {
        // With the home screen inactive, the same exit button that stayed home above must start
        // the stage.
        _home.gameObject.SetActive(false);
        var p = OpenTrial();
        // Set after OpenTrial, which resets the slot to 0.
        GameUI._idWeaponsInStage = 3;
        p.BtExit();
        Assert.Equal(new[] { 1 }, _f.transitions);
        Assert.Equal(3, GameUI._idWeaponsInStage);
    }

    [Fact]
    public void Play_shows_coming_soon_at_the_end_of_the_built_stages()
    {
        // 7 + 9 - 10 = 6, while the built stages have indexes 0 to 5.
        DT.CHAPTER = 1; DT.STAGE = 7; // global 6: one past the six built
        _f.Frames(1);
        _home.BtPlay(false);
        Assert.Equal(1, FlowRequests.lastNotice);
        Assert.Equal(-1, FlowRequests.lastTransition);
    }

    [Fact]
    public void After_a_restart_the_home_screen_counts_the_selected_weapon_not_weapon_0()
    {
        // A fresh start: the save says weapon 5, the carried-weapon slot starts at 0.
        _home.gameObject.SetActive(false);
        // Both values change while the screen is inactive, so the count has to be corrected when
        // it comes back.
        DT.WEAPPON_SELECT = 5;
        GameUI._idWeaponsInStage = 0;
        _home.gameObject.SetActive(true);
        _f.Frames(1);
        Assert.Equal(5, GameUI._idWeaponsInStage);
    }

    [Fact]
    public void Short_saved_lists_do_not_break_the_home_screen()
    {
        DT.PACK_WEAPON = Array.Empty<bool>();
        DT.PACK_SHIELD = Array.Empty<bool>();
        // A second screen is created because the one from the constructor started with the lists
        // as they were before.
        var home = PHome.Create(_f.scene);
        _f.Frames(2);
        Assert.True(DT.PACK_WEAPON[0] && DT.PACK_SHIELD[0]);
        DT.CHAPTER = 1; DT.STAGE = 4;
        Assert.True(PHome.CheckWaponsToTry(), "weapons past the saved list count as not owned");
        Assert.InRange(PHome.nwpTry, 1, 7);
        Assert.NotNull(PHome.WeaponIcon(40)); // an id past the table still has a picture
        // The home icons are the drawings the knight carries, not a second set.
        Assert.Same(GearArt.WeaponPicture(3), PHome.WeaponIcon(3));
        Assert.Same(GearArt.ShieldPicture(3), PHome.ShieldIcon(3));
        // Every row of both tables has a picture of its own.
        static string Pixels(Sprite sp) => string.Join(",", sp.pixels.Select(c => c.GetHashCode()));
        // Compares pictures by pixel content, so two separate sprites with the same drawing would
        // count once and fail.
        Assert.Equal(14, Enumerable.Range(0, 14).Select(i => Pixels(GearArt.WeaponPicture(i))).Distinct().Count());
        Assert.Equal(10, Enumerable.Range(0, 10).Select(i => Pixels(GearArt.ShieldPicture(i))).Distinct().Count());
        Assert.True(home.isActiveAndEnabled);
    }
}
