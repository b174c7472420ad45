namespace Knight;

// The control panel and the hand button reach the knight through IKnightControls,
// whose methods PlayerCtr already has.
public partial class PlayerCtr : IKnightControls { }
