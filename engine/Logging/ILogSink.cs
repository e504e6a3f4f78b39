namespace Spherefront.Engine;

/// <summary>Receives log entries; called under the logger's lock, so sinks need no locking of their own.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
