using Knight.Platform;

namespace Knight;

public partial class GCtr
{
    /// <summary>Room a fight would otherwise make on its first shot with a body or the first wake of a stage
    /// object, made while the stage is still being laid out.</summary>
    internal static void PrepareForStage()
    {
        var physics = PhysicsWorld.Current;
        EngineReserve.ForStage(physics?.world);
        physics?.ReserveSearchLists();
        var scene = Scene.Active;
        if (scene != null)
        {
            scene.ReserveTracking();
            // Every enemy may glide or dive at once, beside the tweens of the HUD and the effects.
            scene.FindObjectsOfType(StageEnemies);
            TweenSystem.Install(scene).Reserve(StageEnemies.Count + 64);
            StageEnemies.Clear();
        }
        PlayerCtr.ins?.PrepareHurtFlashes();
    }

    private static readonly List<EnemiesCtr> StageEnemies = new();
}
