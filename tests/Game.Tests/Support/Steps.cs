namespace Starline.Testing;

/// <summary>
/// Names the steps of a long scenario test. A failure inside a step is reported as
/// <c>step "name": original message</c>, with the original exception kept inside so its stack trace
/// still points at the failing line. Steps run in order on the calling thread; nested steps join
/// their names with " > ".
/// </summary>
public static class Steps
{
    public static void Run(string name, Action body)
    {
        try { body(); }
        catch (StepFailedException e) { throw new StepFailedException($"{name} > {e.Step}", e.InnerException!); }
        catch (Exception e) { throw new StepFailedException(name, e); }
    }

    public static T Run<T>(string name, Func<T> body)
    {
        try { return body(); }
        catch (StepFailedException e) { throw new StepFailedException($"{name} > {e.Step}", e.InnerException!); }
        catch (Exception e) { throw new StepFailedException(name, e); }
    }

    /// <summary>A step that awaits: its failure is named once the awaited work fails.</summary>
    public static async Task RunAsync(string name, Func<Task> body)
    {
        try { await body(); }
        catch (StepFailedException e) { throw new StepFailedException($"{name} > {e.Step}", e.InnerException!); }
        catch (Exception e) { throw new StepFailedException(name, e); }
    }
}

/// <summary>A failure inside a named step: the message starts with the step's name.</summary>
public sealed class StepFailedException(string step, Exception inner)
    : Exception($"step \"{step}\": {inner.Message}", inner)
{
    public string Step { get; } = step;
}
