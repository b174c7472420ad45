namespace Knight.Platform;

/// <summary>
/// The last line of defence around a content parser: the parsers report bad input as file:line problems, and a
/// fault they did not foresee becomes one more problem naming the file instead of ending the start-up.
/// </summary>
public static class ContentGuard
{
    public static T? Parse<T>(string file, Func<(T? data, string? error)> parse, out string? error) where T : class
    {
        try
        {
            var (data, e) = parse();
            error = e;
            return data;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = file + ": could not be read (" + e.GetType().Name + ": " + e.Message + ")";
            return null;
        }
    }
}
