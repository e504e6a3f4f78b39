/*
 * Collects log messages in memory: every logger it creates adds its formatted text to one shared
 * queue, whatever the category.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Spherefront.Online.Tests;

/// <summary>Every formatted line the service logs, kept for a test to read.</summary>
sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Server threads log while the test reads, so the queue must be thread-safe.
    /// </summary>
    readonly ConcurrentQueue<string> m_lines = new();

    /// <summary>
    /// Each read takes a new snapshot, so lines logged later need another read.
    /// </summary>
    public IReadOnlyList<string> Lines => m_lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// The minimum level set on the logging builder does the filtering.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.m_lines.Enqueue(formatter(state, exception));
    }
}
