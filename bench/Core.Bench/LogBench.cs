using BenchmarkDotNet.Attributes;
using Client.Core;
using Tavra;

namespace Core.Bench;

/// <summary>
/// One logger call (console on, level ALL, file writer running, engine log output to a null
/// sink) against writing the same formatted, stamped line to a StreamWriter under a lock,
/// from one thread and from four. This times the caller only: the writer's work runs on its
/// thread; <see cref="LogTotalBench"/> counts both.
/// </summary>
public class LogBench
{
    public const int CallsPerInvoke = 10_000;
    public const int Threads = 4;
    public const string Message = "net: received protocol 0x00010203 with 48 bytes from the game server";

    private readonly object _directLock = new();
    private string _folder = "";
    private StreamWriter? _direct;
    private LogService? _service;
    private WorkerGang? _gang;

    [GlobalSetup]
    public void Setup()
    {
        _folder = LogBenchSetup.Prepare("core-bench-", out var service);
        _service = service;
        _service.init(Path.Combine(_folder, "msg.log"), int.MaxValue);
        _service.start();
        _direct = LogBenchSetup.DirectWriter(_folder);
        _gang = new WorkerGang(Threads);
    }

    [IterationCleanup]
    public void Drain()
    {
        _service!.writeToFile();
        _direct!.Flush();
        // Keep both files small so the disk does not fill during a long run.
        _direct.BaseStream.SetLength(0);
        File.Delete(Path.Combine(_folder, "msg.log"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _gang?.Dispose();
        _service?.stop();
        _direct?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void DirectCalls()
    {
        for (int i = 0; i < CallsPerInvoke; i++)
        {
            // Formatted first, then written under the lock, as a careful writer would.
            var line = CLogFile.FormatLine(Message, DateTime.Now);
            lock (_directLock) _direct!.Write(line);
        }
    }

    private static void LoggerCalls()
    {
        for (int i = 0; i < CallsPerInvoke; i++) DebugConsole.Log(Message);
    }

    [Benchmark(OperationsPerInvoke = CallsPerInvoke)]
    public void DirectWrite() => DirectCalls();

    [Benchmark(OperationsPerInvoke = CallsPerInvoke)]
    public void LoggerCall() => LoggerCalls();

    [Benchmark(OperationsPerInvoke = CallsPerInvoke * Threads)]
    public void DirectWrite4() => _gang!.RunOnce(DirectCalls);

    [Benchmark(OperationsPerInvoke = CallsPerInvoke * Threads)]
    public void LoggerCall4() => _gang!.RunOnce(LoggerCalls);
}
