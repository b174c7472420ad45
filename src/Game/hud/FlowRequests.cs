namespace Knight;

/// <summary>
/// What the HUD and the home screen asked of the stage flow (notices, transitions), passed straight on and
/// remembered, so a bot or a test run can see the last request without watching the screen.
/// </summary>
public static class FlowRequests
{
    public static int lastNotice = -1;
    public static int lastTransition = -1;
    public static int noticeCount, transitionCount;

    public static void Notice(byte n)
    {
        lastNotice = n;
        noticeCount++;
        GCtr.ShowNoti(n);
    }

    public static void Transition(float delay, float delay2, int code)
    {
        lastTransition = code;
        transitionCount++;
        GCtr.SetMaskTransition(delay, delay2, code);
    }

    public static void Reset() { lastNotice = lastTransition = -1; noticeCount = transitionCount = 0; }
}
