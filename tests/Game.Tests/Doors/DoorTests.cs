/*
 * Plays each kind of door, and the reveal lever, in the whole headless game through DoorStage. A
 * test places the knight with Stand, presses the hand button where one is needed, then runs frames
 * and checks three things together: the door's state, its bricks, and that the knight and the
 * camera are given back. WatchBricksVanish is the shared check of the opening and has to be called
 * before the first brick goes. Waiting is done in game frames at 60 to the second, not in real
 * time.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Doors;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That is needed here because the game
/// keeps its state in statics such as GCtr.stageRun and PlayerCtr.ins, which two running games
/// would overwrite for each other.
/// </summary>
[Collection("GlobalState")]
public class DoorTests
{
    /// <summary>Runs until the door has no bricks left, checking they go from the top down and the camera behaves.</summary>
    private static void WatchBricksVanish(DoorStage s, GoldDoorCtr door, bool camera)
    {
        // Kept in child order, which the reversal further down takes as bottom to top.
        var bricks = new List<GameObject>();
        for (int i = 1; i < door.transform.childCount; i++)
            if (door.transform.GetChild(i).gameObject.GetComponent<DoorBrickCtr>() != null) bricks.Add(door.transform.GetChild(i).gameObject);
        var order = new List<GameObject>();
        bool sawAway = false;
        // Stops as soon as the last brick is gone, or after 480 frames, which is 8 seconds.
        for (int f = 0; f < 60 * 8 && order.Count < bricks.Count; f++)
        {
            s.game.Frames(1);
            // One frame per pass keeps the order visible. Two bricks going in the same frame would
            // be added in child order, bottom first, and fail the comparison with the reversed
            // list.
            foreach (var b in bricks) if (!b.activeSelf && !order.Contains(b)) order.Add(b);
            if (camera && !s.CameraHome) sawAway = true;
        }
        Assert.Equal(bricks.Count, order.Count);
        bricks.Reverse();
        Assert.Equal(bricks, order);
        // With camera true, at least one frame must have had the camera anchor off the knight.
        // With false the flag is not tracked, so the call makes no claim about the camera.
        Assert.Equal(camera, sawAway);
    }

    [Theory]
    [InlineData("key", "key x=10 y=3 door=A")]
    [InlineData("lever", "lever x=10 y=3 door=A")]
    [InlineData("skull", "skullchest x=10 y=3 door=A")]
    public void Door_opens_by_its_opener_bricks_go_top_first_and_the_knight_is_released(string opener, string line)
    {
        using var s = new DoorStage("door x=20 y=3 opener=" + opener + " name=A h=3\n" + line);
        var door = s.One<GoldDoorCtr>();
        Assert.Equal(3, DoorStage.Standing(door));

        // Objects fill whole columns, so 10.5 is the middle of column 10, where the opener is.
        s.Stand(10.5f);
        s.Hand(GameUI.HandKeyOrLever);
        Assert.True(door.switchIsOn);
        if (opener == "key")
        {
            Assert.True(s.hud.iconKey.activeSelf);
            Assert.Equal(6, FlowRequests.lastNotice);
        }
        if (opener == "skull")
        {
            // The chest shakes open with the knight held still; its clip's last action hands the skull over.
            Assert.True(s.knight.isFreezed);
            Assert.False(s.hud.boxButton.activeSelf);
            s.Until(() => !s.knight.isFreezed, 3f);
            Assert.True(s.hud.iconKey.activeSelf);
            Assert.True(s.hud.boxButton.activeSelf);
            Assert.Equal(22, FlowRequests.lastNotice);
        }
        // The lever opens the door from afar, while key and skull only put an icon in the HUD that
        // the door prompt then uses up.
        if (opener != "lever")
        {
            // Key and skull: carried to the door, which is then opened by hand.
            s.Stand(19f);
            s.Hand(GameUI.HandDoor);
            Assert.False(s.hud.iconKey.activeSelf);
        }
        Assert.True(door.isOpen);
        // The camera trip is expected for the lever only, as with key and skull the knight already
        // stands beside the door.
        WatchBricksVanish(s, door, camera: opener == "lever");
        s.Until(() => s.CameraHome && !s.knight.isFreezed, 4f);
        Assert.False(s.knight.noti2!.activeSelf);
    }

    [Fact]
    public void Plate_opens_under_the_knight_closes_when_it_steps_off_and_stays_open_under_the_box()
    {
        using var s = new DoorStage("door x=30 y=3 opener=plate name=P h=3\nplate x=20 y=3 door=P\nwoodbox x=12 y=3");
        var door = s.One<GoldDoorCtr>();
        var plate = s.One<SwCtr>();

        s.Stand(20.5f);
        Assert.True(door.switchIsOn);
        Assert.True(s.knight.isFreezed, "the camera goes to show the door");
        // Being watched from here, the bricks must still be standing when the knight has just been
        // frozen.
        WatchBricksVanish(s, door, camera: true);
        s.Until(() => s.CameraHome && !s.knight.isFreezed, 4f);

        // Stepping off with nothing on the plate: every brick is back at once, no camera trip.
        s.Stand(24.5f);
        // Stand has run only three frames by now, so the bricks cannot have come back one after
        // another at the pace they left.
        Assert.False(door.switchIsOn);
        Assert.Equal(3, DoorStage.Standing(door));
        Assert.False(s.knight.isFreezed);

        // The wooden box dropped on the plate holds it down after the knight leaves.
        var box = s.All<WoodBoxRenderer>()[0].gameObject;
        // Let go at 3.6, a little above the floor at 3, so that it falls onto the plate and
        // physics reports the contact.
        box.transform.position = new Vector3(20.5f, 3.6f, 0f);
        s.Until(() => door.switchIsOn, 2f);
        s.Until(() => !s.knight.isFreezed && s.CameraHome, 6f);
        // The knight steps onto the plate beside the box and off again, so the plate sees it leave
        // while the box remains. That departure must not close the door.
        s.Stand(20.9f);
        s.Stand(26f);
        Assert.True(plate.SomethingOnPlate());
        Assert.True(door.switchIsOn);
        Assert.True(door.isOpen);
    }

    [Fact]
    public void Carrying_the_box_presses_no_plate()
    {
        using var s = new DoorStage("door x=30 y=3 opener=plate name=P\nplate x=20 y=3 door=P\nwoodbox x=12 y=3");
        s.Stand(12.5f);
        s.Hand(GameUI.HandWoodenBox);
        Assert.True(s.knight.isCalves);
        // The same place on the plate opened the door in the previous test; the only difference is
        // the box in the knight's hands.
        s.Stand(20.5f);
        Assert.False(s.One<GoldDoorCtr>().switchIsOn);
    }

    [Fact]
    public void Monsters_door_opens_when_the_last_monster_in_its_room_is_gone()
    {
        // The monsters stand 7 and 4 columns from the door, both inside its room of 10, which
        // gives the count of 2 checked below.
        using var s = new DoorStage("door x=40 y=3 opener=monsters room=10 h=3\nmonster x=33 y=3 kind=1\nmonster x=36 y=3 kind=1");
        var door = s.One<GoldDoorCtr>();
        s.game.Frames(5);
        Assert.Equal(2, door.maxNumMonsteToUnlock);
        var monsters = s.All<EnemiesCtr>();
        // Switching the object off is enough to count as gone, so no fight is needed.
        monsters[0].gameObject.SetActive(false);
        s.game.Frames(2);
        Assert.False(door.isOpen);
        monsters[1].gameObject.SetActive(false);
        s.game.Frames(2);
        Assert.True(door.isOpen);
        WatchBricksVanish(s, door, camera: true);
        s.Until(() => s.CameraHome && !s.knight.isFreezed, 4f);
    }

    [Fact]
    public void Area_door_opens_from_its_near_column_and_closes_behind_the_knight()
    {
        // The open and close columns are relative to the door: 30 - 4 = 26 and 30 + 4 = 34, hence
        // the stands at 26.5 and 34.5.
        using var s = new DoorStage("door x=30 y=3 opener=area open=-4 close=4 h=2");
        var door = s.One<GoldDoorCtr>();
        s.Stand(26.5f);
        Assert.True(door.isOpen);
        // Waiting for the camera and the knight as well lets the opening trip end before the
        // closing one is set off.
        s.Until(() => DoorStage.Standing(door) == 0 && !s.knight.isFreezed && s.CameraHome, 8f);

        s.Stand(34.5f);
        Assert.False(door.isOpen);
        s.Until(() => DoorStage.Standing(door) == 2 && !s.knight.isFreezed && s.CameraHome, 8f);
    }

    [Fact]
    public void Advert_door_slides_its_gate_away_and_goes()
    {
        using var s = new DoorStage("door x=20 y=3 opener=advert h=3");
        var door = s.One<GoldDoorCtr>();
        s.Stand(19f);
        Assert.Equal(GameUI.HandAdvertDoor, s.hud.actBtHand);
        Assert.True(s.hud.btHand.activeSelf);
        // What the advert layer does once the interstitial has closed.
        door.switchIsOn = true;
        door.SetOpenDor(true);
        Assert.False(door.iconAd!.activeSelf);
        // This door is the one whose whole object is switched off, within 1.1 seconds, instead of
        // losing bricks one by one.
        s.Seconds(1.1f);
        Assert.False(door.gameObject.activeSelf);
        Assert.False(s.knight.isFreezed);
    }

    [Fact]
    public void Death_in_the_middle_of_the_camera_trip_leaves_nothing_frozen_after_the_revive()
    {
        using var s = new DoorStage("door x=20 y=3 opener=lever name=A h=4\nlever x=10 y=3 door=A");
        var door = s.One<GoldDoorCtr>();
        s.Stand(10.5f);
        s.Hand(GameUI.HandKeyOrLever);
        // Lands inside the trip, which the next check confirms; otherwise the death would test
        // nothing.
        s.Seconds(0.7f);
        Assert.False(s.CameraHome);
        s.knight.Health = 0;
        s.knight.Dead();
        s.Seconds(0.5f);
        s.knight.SetReceive();
        // Long enough for all four bricks to go: the death interrupts the knight, not the opening
        // of the door.
        s.Seconds(4f);
        Assert.False(s.knight.isFreezed);
        Assert.True(s.CameraHome);
        Assert.Equal(0, DoorStage.Standing(door));
        // The holder is static and so is not cleared with the trip's objects; null shows that no
        // trip still claims the camera.
        Assert.Null(CameraTrip.holder);
    }

    [Fact]
    public void Reveal_lever_shows_its_objects_hides_others_and_gives_the_camera_back()
    {
        using var s = new DoorStage("reveal x=10 y=3 name=R\nblock x=20 y=5 w=3 reveal=R\ngold x=21 y=7 reveal=R\nblock x=25 y=3 h=2 hide=R");
        var lever = s.One<SwitchShowObCtr>();
        // The list holds objects, not tiles: the three-wide block and the gold make 2.
        Assert.Equal(2, lever.listObShow.Count);
        Assert.All(lever.listObShow, o => Assert.False(o.activeSelf));
        Assert.True(lever.listObHiden[0].activeSelf);

        s.Stand(10.5f);
        s.Hand(GameUI.HandRevealLever);
        // Hiding happens on the press itself, while the reveal waits for the camera trip and then
        // shows both objects together.
        Assert.False(lever.listObHiden[0].activeSelf);
        Assert.True(s.knight.isFreezed);
        s.Until(() => lever.listObShow[0].activeSelf, 4f);
        Assert.True(lever.listObShow[1].activeSelf);
        s.Until(() => s.CameraHome && !s.knight.isFreezed, 4f);
    }
}
