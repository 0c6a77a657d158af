using BenchmarkDotNet.Attributes;
using Client.Core;
using Tavra;

namespace Core.Bench;

/// <summary>
/// The whole cost of a logged line: the logger calls and then the writer's pass over them
/// (formatting, encoding and writing to the file), on one thread with the writer thread stopped,
/// against the direct write of the same lines including its flush to the file.
/// </summary>
public class LogTotalBench
{
    public const int CallsPerInvoke = 10_000;
    private const string Message = LogBench.Message;

    private string _folder = "";
    private StreamWriter? _direct;
    private LogService? _service;

    [GlobalSetup]
    public void Setup()
    {
        _folder = LogBenchSetup.Prepare("core-bench-total-", out var service);
        _service = service;
        _service.stop();
        _service.init(Path.Combine(_folder, "msg.log"), int.MaxValue);
        _direct = LogBenchSetup.DirectWriter(_folder);
    }

    [IterationCleanup]
    public void Trim()
    {
        _direct!.BaseStream.SetLength(0);
        File.Delete(Path.Combine(_folder, "msg.log"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _direct?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = CallsPerInvoke)]
    public void DirectWriteTotal()
    {
        for (int i = 0; i < CallsPerInvoke; i++) _direct!.Write(CLogFile.FormatLine(Message, DateTime.Now));
        _direct!.Flush();
    }

    [Benchmark(OperationsPerInvoke = CallsPerInvoke)]
    public void LoggerTotal()
    {
        for (int i = 0; i < CallsPerInvoke; i++) DebugConsole.Log(Message);
        _service!.writeToFile();
    }
}
