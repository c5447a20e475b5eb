namespace DinoHatchery.Engine;

/// <summary>Raises an event listener by listener, so one that throws is logged and the rest still run.</summary>
internal static class EventRaise
{
    public static void Each<T>(Action<T>? handlers, T argument, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(argument); }
            catch (Exception ex) { Log.Exception(ex, what); }
        }
    }
}
