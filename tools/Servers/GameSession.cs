/*
 * Runs one client connection from the first receive to the closed socket. RunAsync appends
 * received bytes to a buffer, lets the framing cut whole messages from it, and passes each to
 * Answer, which decodes the request and frames a reply into the outgoing bytes. FlushAsync sends
 * those bytes and empties the buffer. The buffers have no lock because the RunAsync loop alone
 * uses them; Close may also come from the server's shutdown.
 */
using System.Globalization;
using System.Net.Sockets;
using Client.Net;

namespace Servers;

/// <summary>One client connection of the game server: cuts messages, answers them, sends the replies.</summary>
public sealed class GameSession
{
    private const int RECEIVE_SIZE = 10240;
    /// <summary>
    /// Checked after each message, so it is a threshold and not a cap: one large reply can carry
    /// the buffer past it.
    /// </summary>
    private const int FLUSH_SIZE = 1024 * 1024;

    private readonly Socket _socket;
    private readonly CPacketFraming _framing;
    private readonly Action<string>? _log;
    /// <summary>
    /// Not cleared between receives, so a message split over several of them can be completed.
    /// </summary>
    private readonly CBytesBuffer _received = new();
    /// <summary>
    /// Reused for each message, so Answer must be done with the payload before the next call of
    /// Next.
    /// </summary>
    private readonly CDataPackage _package = CDataPackage.createDataPackage();
    private readonly CBytesBuffer _outgoing = new();
    private string _player = "";

    public GameSession(Socket socket, CPacketFraming framing, Action<string>? log)
    {
        _socket = socket;
        _framing = framing;
        _log = log;
        // Replaces the framing's log, so each session needs a framing of its own.
        _framing.Log = line => _log?.Invoke(line);
    }

    public async Task RunAsync(CancellationToken stop)
    {
        var chunk = new byte[RECEIVE_SIZE];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                int count = await _socket.ReceiveAsync(chunk, SocketFlags.None, stop).ConfigureAwait(false);
                // Zero bytes mean that the client has closed its sending side.
                if (count <= 0) break;
                _received.write(chunk, count, 0);
                while (_framing.Next(_received, _package))
                {
                    try
                    {
                        Answer(_package.servantname, _package.buffer);
                    }
                    catch (CBufferException e)
                    {
                        // A malformed request is refused alone; the connection goes on.
                        _log?.Invoke("refused message " + _package.servantname.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
                    }
                    // Many large requests in one receive must not pile up their replies in memory.
                    if (_outgoing.DataSize >= FLUSH_SIZE) await FlushAsync(stop).ConfigureAwait(false);
                }
                // Small requests that arrive together get their replies in one send.
                await FlushAsync(stop).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException or InvalidDataException or CBufferException)
        {
            // A buffer or data error raised outside Answer, such as by the framing, ends the
            // connection, unlike a malformed request.
            _log?.Invoke("game session closed: " + e.Message);
        }
        finally
        {
            Close();
        }
    }

    private async Task FlushAsync(CancellationToken stop)
    {
        if (_outgoing.DataSize == 0) return;
        await _socket.SendAsync(new ArraySegment<byte>(_outgoing.Buffer, 0, _outgoing.DataSize), SocketFlags.None, stop)
            .ConfigureAwait(false);
        // Cleared only after the awaited send, which reads straight from this buffer.
        _outgoing.clear();
    }

    public void Close()
    {
        try { _socket.Close(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Decodes one request and frames its reply into the outgoing bytes.</summary>
    private void Answer(uint protocol, CBytesBuffer payload)
    {
        // Built apart from the outgoing bytes, so a request that fails halfway through decoding
        // leaves no partial reply there.
        var reply = new CBytesBuffer();
        switch ((int)protocol)
        {
            case SampleProtocol.LOGIN:
                string account = CBufferFilter.readstring(payload);
                if (account.Length == 0)
                {
                    // A refusal has the same three fields as a success, so one reader fits both.
                    CBufferFilter.writenumber(reply, 1UL);
                    CBufferFilter.writestring(reply, "");
                    CBufferFilter.writenumber(reply, 0UL);
                }
                else
                {
                    _player = account;
                    CBufferFilter.writenumber(reply, 0UL);
                    CBufferFilter.writestring(reply, _player);
                    CBufferFilter.writenumber(reply, PlayerId(_player));
                    _log?.Invoke("login: " + _player);
                }
                Send(SampleProtocol.LOGIN_RESULT, reply);
                break;
            case SampleProtocol.FIELDS:
                // The initializer runs top to bottom, so this order is the order of the fields in
                // the payload.
                var fields = new[]
                {
                    CBufferFilter.readuint8(payload).ToString(CultureInfo.InvariantCulture),
                    CBufferFilter.readuint16(payload).ToString(CultureInfo.InvariantCulture),
                    CBufferFilter.readuint32(payload).ToString(CultureInfo.InvariantCulture),
                    CBufferFilter.readuint64(payload),
                    CBufferFilter.readstring(payload),
                    Convert.ToString(CBufferFilter.readnumber(payload), CultureInfo.InvariantCulture) ?? "",
                    Convert.ToString(CBufferFilter.readnumber(payload), CultureInfo.InvariantCulture) ?? "",
                };
                CBufferFilter.writestring(reply, string.Join("|", fields));
                Send(SampleProtocol.FIELDS_RESULT, reply);
                break;
            case SampleProtocol.BLOB:
                // The minimum is taken as ulong before the cast, so a huge request cannot turn
                // negative. With a MaxMessageSize of 1000, a request for 5000 bytes gets 500.
                int size = (int)Math.Min(CBufferFilter.ToUInt64(CBufferFilter.readnumber(payload)), (ulong)_framing.MaxMessageSize / 2);
                byte seed = CBufferFilter.readuint8(payload);
                var blob = new byte[size];
                for (int i = 0; i < size; i++) blob[i] = SampleProtocol.BlobByte(i, seed);
                CBufferFilter.writesize(reply, size);
                CBufferFilter.writebytes(reply, blob);
                Send(SampleProtocol.BLOB_RESULT, reply);
                break;
            case SampleProtocol.ECHO:
                reply.write(payload.Buffer, payload.DataSize, 0);
                Send(SampleProtocol.ECHO_RESULT, reply);
                break;
            case SampleProtocol.BAD_STRING:
                reply.write([0xFF, 0x2C, 0x01, (byte)'a', (byte)'b', (byte)'c'], 6, 0);
                Send(SampleProtocol.BAD_STRING_RESULT, reply);
                break;
            case SampleProtocol.HEARTBEAT:
                Send(SampleProtocol.HEARTBEAT, reply);
                break;
            default:
                // No reply is sent, and the connection stays open.
                _log?.Invoke("unknown protocol " + protocol.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>A stable id for a player name, the same in every run.</summary>
    public static ulong PlayerId(string player)
    {
        // Overflow wraps, which keeps the result repeatable. "ab" gives 97 * 31 + 98 = 3105, so id
        // 13105. Ids lie in 10000 to 99999, and two names can share one.
        ulong sum = 0;
        foreach (char c in player) sum = sum * 31 + c;
        return 10000 + sum % 90000;
    }

    /// <summary>
    /// Only queues the reply; FlushAsync sends it. The payload is cut to DataSize because its array
    /// can be longer than its content.
    /// </summary>
    private void Send(int protocol, CBytesBuffer payload) =>
        _framing.Frame(_outgoing, (int)((uint)protocol | CPacketFraming.SERVER_BIT), payload.Buffer.AsSpan(0, payload.DataSize));
}
