namespace Rickshaw.Platform;

public sealed partial class Engine
{
    /// <summary>A game handler of an outside service threw: logged and counted like a component's exception.</summary>
    internal void ReportServiceException(Exception e, string where)
    {
        ExceptionCount++;
        Log.Exception(e, where);
    }
}
