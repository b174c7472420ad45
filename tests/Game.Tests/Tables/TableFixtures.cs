using System.Collections;
using Knight;

namespace Game.Tests.Tables;

/// <summary>Small valid tables, and helpers to put the game's table arrays in a known state.</summary>
public static class TableFixtures
{
    public const string Shops =
        "Offer,A,B,C,D\n" +
        "Gift,200,50,1,3\n" +
        "Gold S,20,1000\n" +
        "Gold M,50,3000\n" +
        "Gold L,100,7000\n" +
        "Tickets S,10,5\n" +
        "Tickets M,25,15\n" +
        "Tickets L,50,35";

    public const string Enemies =
        "hb,ab,h,a\n" +
        "24,10,4,1\n" +
        "30,8,5,1\n";

    public const string Weapons =
        "Name,hp,atk,price,currency\n" +
        "Stick,0,0,0,0\n" +
        "Blade,5,2,300,0\n" +
        "Glaive,10,6,40,1\n";

    public const string Shields =
        "Name,hp,atk,price,currency\n" +
        "Plank,0,0,0,0\n" +
        "Targe,15,0,250,0\n";

    /// <summary>Puts one recognisable row in every table so a test can tell whether a load replaced it.</summary>
    public static void SetSentinels()
    {
        GCtr.Shop_AllVaue = new[] { new[] { -1, -1, -1, -1 } };
        GCtr.ELevel_HealthBasic = new[] { -1 };
        GCtr.ELevel_AttackBasic = new[] { -1 };
        GCtr.ELevel_Health = new[] { -1 };
        GCtr.ELevel_Attack = new[] { -1 };
        GCtr.PW_name = new[] { "sentinel" }; GCtr.PW_hp = new[] { -1 }; GCtr.PW_atk = new[] { -1 }; GCtr.PW_price = new[] { -1 }; GCtr.PW_tpPrice = new[] { -1 };
        GCtr.PS_name = new[] { "sentinel" }; GCtr.PS_hp = new[] { -1 }; GCtr.PS_atk = new[] { -1 }; GCtr.PS_price = new[] { -1 }; GCtr.PS_tpPrice = new[] { -1 };
        GCtr.TableErrors.Clear();
    }

    /// <summary>All arrays of one table, so "kept as it was" can be checked by reference.</summary>
    public static object[] ArraysOf(string table) => table switch
    {
        GCtr.TableShops => new object[] { GCtr.Shop_AllVaue },
        GCtr.TableEnemiesLevel => new object[] { GCtr.ELevel_HealthBasic, GCtr.ELevel_AttackBasic, GCtr.ELevel_Health, GCtr.ELevel_Attack },
        GCtr.TablePackWeapon => new object[] { GCtr.PW_name, GCtr.PW_hp, GCtr.PW_atk, GCtr.PW_price, GCtr.PW_tpPrice },
        GCtr.TablePackShield => new object[] { GCtr.PS_name, GCtr.PS_hp, GCtr.PS_atk, GCtr.PS_price, GCtr.PS_tpPrice },
        _ => throw new ArgumentException(table),
    };

    /// <summary>Steps a timed routine the way the frame loop does, one step per "frame", until it ends.</summary>
    public static int RunRoutine(IEnumerator routine)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(30);
        int frames = 0;
        while (routine.MoveNext())
        {
            Assert.Null(routine.Current);
            frames++;
            Assert.True(DateTime.UtcNow < deadline, "routine did not finish");
            Thread.Sleep(2);
        }
        return frames;
    }
}
