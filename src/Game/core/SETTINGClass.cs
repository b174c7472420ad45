namespace Knight;

/// <summary>
/// The settings record: the seven settings that persist. The two remote-configured switches are
/// deliberately absent, so they start false in every run until the remote configuration sets them.
/// </summary>
public class SETTINGClass
{
    public long MUSIC = 3;
    public bool VIBRATE = true;
    public long ADS = 1;
    public long RATING;
    public long LANGUAGE;
    public long BANNERFULLCONFIG;
    public long STAGETOSHOWADFULL;

    public SETTINGClass()
    {
        MUSIC = DT.MUSIC;
        VIBRATE = DT.VIBRATE;
        ADS = DT.ADS;
        RATING = DT.RATING;
        LANGUAGE = DT.LANGUAGE;
        BANNERFULLCONFIG = DT.BANNERFULLCONFIG;
        STAGETOSHOWADFULL = DT.STAGETOSHOWADFULL;
    }

    public void setData()
    {
        DT.MUSIC = MUSIC;
        DT.VIBRATE = VIBRATE;
        DT.ADS = ADS;
        DT.RATING = RATING;
        DT.LANGUAGE = LANGUAGE;
        DT.BANNERFULLCONFIG = BANNERFULLCONFIG;
        DT.STAGETOSHOWADFULL = STAGETOSHOWADFULL;
    }
}
