/*
 * Drops a rock from the object pool on the knight, and defeats a monster to see where its debris
 * goes. Both run in DoorStage and read the result from the knight's health or from the positions
 * of the live pieces.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Doors;

[Collection("GlobalState")]
public class ThrownTests
{
    [Fact]
    public void Thrown_rock_falls_on_the_knight_and_hurts_by_its_throwers_attack()
    {
        using var s = new DoorStage("");
        s.Stand(20.5f);
        int before = s.knight.Health;
        var rock = OB._CREATEOB(ThrownObjects.PoolRock, new Vector3(20.5f, 8f, 0f), s.hud.box, Vector3.One);
        rock.GetComponent<ThrownRockCtr>()!.damage = 12;
        Assert.NotNull(rock.GetComponent<Rigidbody2D>());
        s.Until(() => !rock.activeSelf, 2f);
        // The hit adds up to 4 to the thrower's 12.
        Assert.InRange(before - s.knight.Health, 12, 16);
    }

    [Theory]
    [InlineData(16.5f)]  // knight on the left: the pieces fly right
    [InlineData(24.5f)]  // knight on the right: they fly left
    public void Debris_of_a_defeated_monster_flies_away_from_the_knight(float knightX)
    {
        using var s = new DoorStage("monster x=20 y=3 kind=1");
        s.Stand(knightX);
        var monster = s.All<EnemiesCtr>()[0];
        float mx = monster.transform.position.X;
        monster.Dead();
        var pieces = new List<DebrisCtr>();
        OB.ins!.gameObject.scene.FindObjectsOfType(pieces);
        // Pieces waiting in the pool are inactive and do not count.
        pieces.RemoveAll(p => !p.gameObject.activeInHierarchy);
        Assert.Equal(3, pieces.Count);
        s.game.Frames(20);
        // Makes one check serve both sides: with the knight on the right, a piece 0.8 to the left
        // gives -0.8 * -1 = 0.8, above 0.5.
        float away = knightX < mx ? 1f : -1f;
        Assert.All(pieces, p => Assert.True((p.transform.position.X - mx) * away > 0.5f, "piece at " + p.transform.position.X));
    }
}
