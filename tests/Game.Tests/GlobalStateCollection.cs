/// <summary>Tests that read or write the game's static state (time, input, the active scene) run one at a time.</summary>
[CollectionDefinition("GlobalState", DisableParallelization = true)]
public class GlobalStateCollection { }
