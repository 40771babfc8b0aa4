using System.Collections;
using Tidegrove.Platform.Net;
using Tidegrove.Platform.Routines;
using Tidegrove.Shell;
using Tidegrove.Shell.Log;
using Tidegrove.Shell.ScriptHost;

namespace HotFix.Sctipts.Manager;

/// <summary>
/// The game's one WebSocket session with its server, for the scripts: sends one text message at a time and
/// waits for any message back before the next, resends after 5 seconds without one, lets a token-binding
/// message overtake the queue, hands received messages to the scripts one per frame, and reconnects 3 seconds
/// after any loss of the connection that the game did not ask for. Main thread only: the connection's events
/// arrive at the start of the frame, the routines run on this component.
/// </summary>
/// <remarks>The scripts reach it by this full name through <c>BehaviourSingleton&lt;WebSocketManager&gt;.Instance</c>.</remarks>
public class WebSocketManager : BehaviourSingleton<WebSocketManager>
{
    /// <summary>Seconds without any incoming message after which the last message is sent again.</summary>
    public const float REPLYTIMEOUT = 5f;

    /// <summary>Seconds between a lost connection and the next attempt.</summary>
    public const float RECONNECTDELAY = 3f;

    /// <summary>Close code and text of a close the game asked for; a server closing with both is not answered by a reconnection.</summary>
    public const int BYECODE = 1000;

    public const string BYETEXT = "Bye!";

    /// <summary>Marks a token-binding message, which overtakes the queue and is never logged.</summary>
    public const string BINDTOKEN = "bindToken";

    /// <summary>The WebSocket URL last given to <see cref="WebSocketInit"/> (the full endpoint URL).</summary>
    public string Ip = "";

    private WebSocketClient? m_WSClient;
    #pragma warning disable IDE1006 // the session state keeps its established names
    private RoutineHandle? TimeOutSendRoutine;

    /// <summary>0: free to send; 1: a message went out and nothing has been received since.</summary>
    private int SendState;

    /// <summary>The message last sent from the queue or resent.</summary>
    private string SendString = "";

    /// <summary>The pending token-binding message ("" when none).</summary>
    private string Rebirth = "";

    /// <summary>Messages waiting to be sent, in order; shared, so they survive reconnections.</summary>
    private static readonly Queue<string> SenQueue = new();

    /// <summary>A message to send again before the queue is read ("" when none).</summary>
    private string SendRetryString = "";

    /// <summary>Received messages waiting for the scripts, in arrival order; shared, so they survive reconnections.</summary>
    private static readonly Queue<string> MsgQueue = new();

    /// <summary>True while a reconnection is scheduled.</summary>
    private bool LockReconnect;
#pragma warning restore IDE1006

    /// <summary>
    /// Connects to <paramref name="ip"/> unless a connection exists already (then only the URL is kept and the
    /// sending state freed). A URL that cannot be used schedules a reconnection and the error goes on to the caller.
    /// </summary>
    public void WebSocketInit(string ip)
    {
        Ip = ip;
        SendState = 0;
        if (m_WSClient != null)
        {
            return;
        }
        try
        {
            var client = new WebSocketClient(ip);
            if (HttpProxy.FromGlobal(client.Url) is { } proxy)
            {
                client.Proxy = proxy;
            }
            // The pings start once the connection is open; the runtime client needs the switch before opening.
            client.KeepAlive = true;
            client.MaxMessageBytes = ShellSettings.Current.WebSocketMaxMessageBytes;
            client.Opened += () => OnOpen(client);
            client.MessageReceived += message => OnMessage(client, message);
            client.Closed += (code, text) => OnClosed(client, code, text);
            client.Error += error => OnError(client, error);
            m_WSClient = client;
            client.Open();
        }
        catch (Exception)
        {
            m_WSClient = null;
            ReConnect();
            throw;
        }
    }

    /// <summary>Queues a text message; one containing "bindToken" replaces the pending token-binding message instead.</summary>
    public void SendAsync(string msg)
    {
        if (string.IsNullOrEmpty(msg))
        {
            return;
        }
        if (msg.Contains(BINDTOKEN, StringComparison.Ordinal))
        {
            Rebirth = msg;
            return;
        }
        SenQueue.Enqueue(msg);
    }

    /// <summary>
    /// Closes the connection at the game's own request (code 1000, "Bye!"): stops the reply timer and any
    /// scheduled reconnection, and leaves a later loss of connection free to schedule a new one.
    /// </summary>
    public void CloseSocket()
    {
        StopAllRoutines();
        TimeOutSendRoutine = null;
        LockReconnect = false;
        if (m_WSClient != null)
        {
            m_WSClient.Close(BYECODE, BYETEXT);
            m_WSClient = null;
        }
    }

    /// <summary>Schedules one reconnection attempt in 3 seconds unless one is scheduled already.</summary>
    public void ReConnect()
    {
        if (LockReconnect)
        {
            return;
        }
        LockReconnect = true;
        StartRoutine(ReConnectRoutine());
    }

    /// <summary>Hands at most one received message to the scripts, then sends what is due.</summary>
    protected override void Update()
    {
        if (MsgQueue.Count > 0)
        {
            ScriptHostManager.Instance.MainToWebSocketReq(MsgQueue.Dequeue());
        }
        if (m_WSClient == null || !m_WSClient.IsOpen)
        {
            return;
        }
        if (Rebirth != "")
        {
            // Overtakes everything, even an awaited reply; no timer, and never logged: it carries the token.
            m_WSClient.Send(Rebirth);
            SendState = 1;
            Rebirth = "";
            return;
        }
        if (SendState != 0)
        {
            return;
        }
        if (SenQueue.Count == 0 && SendRetryString == "")
        {
            return;
        }
        if (SendRetryString != "")
        {
            SendString = SendRetryString;
            SendRetryString = "";
        }
        else
        {
            SendString = SenQueue.Dequeue();
        }
        SendState = 1;
        GLog.D("WS: WSWebSocket 发送 = {0}", LogData.Clip(SendString));
        m_WSClient.Send(SendString);
        StopReplyTimer();
        TimeOutSendRoutine = StartRoutine(SendTimeOut());
    }

    protected override void OnDestroy()
    {
        if (m_WSClient != null)
        {
            m_WSClient.Close();
            m_WSClient = null;
        }
        base.OnDestroy();
    }

    private void OnOpen(WebSocketClient client)
    {
        GLog.D("WS: 服务端已连接成功");
        if (client != m_WSClient)
        {
            return;
        }
        ScriptHostManager.Instance.MainToWebSocketMethod("Reconnection");
    }

    private void OnMessage(WebSocketClient client, string message)
    {
        GLog.D("WS: WSWebSocket 收到 = {0}", LogData.Clip(message));
        if (client != m_WSClient)
        {
            return;
        }
        StopReplyTimer();
        SendState = 0;
        SendString = "";
        MsgQueue.Enqueue(message);
    }

    private void OnClosed(WebSocketClient client, int code, string text)
    {
        GLog.D("被服务端断开连接 Code: {0} Message: {1}", code, LogData.Clip(text));
        if (client != m_WSClient)
        {
            return;
        }
        m_WSClient = null;
        if (code == BYECODE && text == BYETEXT)
        {
            GLog.D("客户端主动断开链接");
            return;
        }
        KeepUnansweredForResend();
        ReConnect();
    }

    private void OnError(WebSocketClient client, string? error)
    {
        var response = client.OpeningResponse is { } opening
            ? string.Format("Status Code from Server: {0} and Message: {1}", opening.StatusCode, opening.Message)
            : "";
        error ??= "Unknown Error" + response;
        GLog.D("客户端发生错误自动调用: {0}", LogData.Clip(error));
        if (client != m_WSClient)
        {
            return;
        }
        m_WSClient = null;
        KeepUnansweredForResend();
        ReConnect();
    }

    /// <summary>
    /// A message whose reply was still awaited when the connection was lost may never have reached the server:
    /// it is sent again first once the connection is back, rather than being dropped when the next send
    /// replaces its reply timer.
    /// </summary>
    private void KeepUnansweredForResend()
    {
        StopReplyTimer();
        if (SendState == 1 && SendString != "" && SendRetryString == "")
        {
            SendRetryString = SendString;
        }
    }

    private void StopReplyTimer()
    {
        if (TimeOutSendRoutine != null)
        {
            StopRoutine(TimeOutSendRoutine);
            TimeOutSendRoutine = null;
        }
    }

    private IEnumerator SendTimeOut()
    {
        yield return new WaitSeconds(REPLYTIMEOUT);
        GLog.D("### 异常,重新发送信息 = {0}", LogData.Clip(SendString));
        SendState = 0;
        SendRetryString = SendString;
        TimeOutSendRoutine = null;
    }

    private IEnumerator ReConnectRoutine()
    {
        GLog.D("WS: 正在重连WebSocket ..");
        ScriptHostManager.Instance.MainToWebSocketMethod("ShelterFrom");
        yield return new WaitSeconds(RECONNECTDELAY);
        try
        {
            WebSocketInit(Ip);
        }
        finally
        {
            // A URL that cannot be used fails this attempt without scheduling another (the flag is still set
            // inside WebSocketInit), but must not leave the flag set for the losses of a later connection.
            LockReconnect = false;
        }
    }

    /// <summary>Empties the shared queues so that a test starts from none; the product never calls it.</summary>
    internal static void ClearQueuesForTests()
    {
        SenQueue.Clear();
        MsgQueue.Clear();
    }
}
