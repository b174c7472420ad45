/*
 * Keeps the wording in arrays whose entries are known only by position, so the order is part of
 * the contract with whoever indexes them. The mask caption is a single constant instead, copied
 * into the label when MaskTransition.Create builds the cover.
 */
namespace Knight;

// The game's fixed texts: notices, the leave-stage question, transition tips and analytics event names.
public partial class GCtr
{
    /// <summary>
    /// Valid indexes run from 0 to 25. Append new notices at the end: removing entry 19 would move
    /// the checkpoint text from 20 to 19. Colour tags must stay paired within an entry.
    /// </summary>
    public static readonly string[] strNoti =
    {
        "You do not have an item to increase health.",
        "Coming Soon!",
        "<color=#D22227>GAME OVER!</color>",
        "Your knight does not need blood yet!",
        "READY TO PLAY",
        "YOU WON!",
        "<color=#FFCD00>You get a golden key!</color>",
        "<color=#C6EB1C>RESTORE FULL HEALTH!</color>",
        "<color=#C6EB1C>You will be rewarded greatly because you have enough soul.</color>",
        "<color=#FCB216>NO ITEMS!</color>",
        "<color=#FCB216>You can not use Hint when ran out of move!</color>",
        "<color=#FCB216>Health is full!</color>",
        "The advertisement is not loading!",
        "You purchased a set of Shield.",
        "You purchased a weapon.",
        "You don't have enough golds!",
        "You don't have enough gems!",
        "You don't have enough Key!",
        "You don't have enough Ticket!",
        "",
        "You save the checkpoint!",
        "The blocks must be rearranged!",
        "<color=#FFCD00>You get a golden skull!</color>",
        "",
        "Activate the magnet function!",
        "Activate the skill function!",
    };

    /// <summary>
    /// Only index 0 exists.
    /// </summary>
    public static readonly string[] strConfirm = { "Are you certain you'd like to leave this level?" };

    /// <summary>
    /// Order carries no meaning between tips; take the range from Length, now 5.
    /// </summary>
    public static readonly string[] strTips =
    {
        "You may buy swords to boost your attack power.",
        "Shields may be purchased to boost your health.",
        "You will have additional special ability if you find the star.",
        "Make your hero stronger by using gold.",
        "With gold, you can level up your hero.",
    };

    /// <summary>
    /// Related events are not always neighbours: PassChapter_ is 0 but StartChapter_ is 7.
    /// </summary>
    public static readonly string[] StrTracking =
    {
        "PassChapter_",
        "FinishedWatchingVideo",
        "WatchVideoNotDone",
        "ShowAdFull",
        "HeroDie",
        "FinishedWatchingVideo2",
        "WatchVideoNotDone2",
        "StartChapter_",
    };

    /// <summary>Caption of the closed transition mask (its first text).</summary>
    public const string strMaskCaption = "LOADING";
}
