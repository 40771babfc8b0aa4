/*
 * Checks that quitting the application closes an open game session with the goodbye code and text,
 * using a local WebSocket server that records the closes it receives.
 */
using HotFix.Sctipts.Manager;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Servers.Game;

namespace Tidegrove.Shell.Tests.Shell;

public sealed class GameStartQuitTests : StartupFixture
{
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task QuittingTheAppSaysGoodbyeToTheGameServer()
    {
        var server = new GameWebSocketServer();
        await server.StartAsync();
        try
        {
            ShellSettings.Current = new ShellSettings { ServerListUrl = "http://127.0.0.1:1/serverList" };
            StartupScene.Build().Activate();
            var session = new SceneObject("websocket").AddComponent<WebSocketManager>();
            session.WebSocketInit(server.Url);
            // The session must be open before the quit, or there would be no connection to say
            // goodbye on.
            Assert.True(Engine.StepUntil(() => MessagesOf(LogSeverity.Message).Contains("[Debug] WS: 服务端已连接成功"), s_Cap), "the session did not open");

            Engine.Quit();

            // The engine has quit, so the wait runs on real time; on a timeout the comparison
            // below fails with an empty list.
            var deadline = DateTime.UtcNow + s_Cap;
            while (server.ClosesReceived.Count == 0 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(10);
            }
            Assert.Equal([(WebSocketManager.BYECODE, WebSocketManager.BYETEXT)], server.ClosesReceived);
        }
        finally
        {
            await server.StopAsync();
        }
    }
}
