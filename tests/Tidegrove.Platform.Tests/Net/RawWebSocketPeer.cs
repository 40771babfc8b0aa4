using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tidegrove.Platform.Tests.Net;

/// <summary>
/// The server end of one WebSocket connection written on a bare socket, so that a test sees every frame the
/// client sends, control frames included (a framework server answers those itself and hides them).
/// </summary>
internal sealed class RawWebSocketPeer : IDisposable
{
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private TcpClient? m_Client;

    public RawWebSocketPeer() => m_Listener.Start();

    public string Url => $"ws://127.0.0.1:{((IPEndPoint)m_Listener.LocalEndpoint).Port}/raw";

    public void Dispose()
    {
        m_Client?.Dispose();
        m_Listener.Stop();
    }

    /// <summary>Accepts the connection and answers its upgrade request.</summary>
    public async Task AcceptAsync()
    {
        m_Client = await m_Listener.AcceptTcpClientAsync();
        var stream = m_Client.GetStream();
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
        {
            head.Append((char)one[0]);
        }
        var key = head.ToString().Split("\r\n")
            .First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))["Sec-WebSocket-Key:".Length..].Trim();
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
    }

    /// <summary>Reads the next frame the client sent and returns its opcode (1 text, 8 close, 9 ping, 10 pong).</summary>
    public async Task<int> ReadFrameOpcodeAsync()
    {
        var stream = m_Client!.GetStream();
        var header = new byte[2];
        await stream.ReadExactlyAsync(header);
        long length = header[1] & 0x7F;
        if (length == 126)
        {
            var extended = new byte[2];
            await stream.ReadExactlyAsync(extended);
            length = (extended[0] << 8) | extended[1];
        }
        else if (length == 127)
        {
            var extended = new byte[8];
            await stream.ReadExactlyAsync(extended);
            length = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(extended);
        }
        var maskAndPayload = new byte[4 + length];
        await stream.ReadExactlyAsync(maskAndPayload);
        return header[0] & 0x0F;
    }
}
