using Knight.Platform;

namespace Knight;

public partial class GCtr
{
    /// <summary>Room a fight would otherwise make on its first shot with a body or the first wake of a stage
    /// object, made while the stage is still being laid out.</summary>
    internal static void PrepareForStage()
    {
        EngineReserve.ForStage(PhysicsWorld.Current?.world);
        Scene.Active?.ReserveTracking();
        PlayerCtr.ins?.PrepareHurtFlashes();
    }
}
