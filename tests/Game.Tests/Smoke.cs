/// <summary>
/// An empty test that passes once the test project builds and runs.
/// </summary>
public class Smoke { [Fact] public void Runs() { } }
