/// <summary>Tests that touch process-wide state (the holder, the data folder, the log sink) run one at a time.</summary>
[CollectionDefinition("GlobalState", DisableParallelization = true)]
public class GlobalStateCollection { }
