namespace Knight;

public partial class GCtr
{
    /// <summary>Questions of the confirmation popup.</summary>
    public static readonly string[] strConfirm = { "Are you certain you'd like to leave this level?" };
}
