using System.Diagnostics.CodeAnalysis;
using Nakama;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Realtime;

// Chat and storage: lines sent and received in the public room, registrations stored on the server.
public partial class RealtimeSessionManager
{
    private void Received(ISocket from, IApiChannelMessage m)
    {
        if (from != socket) return;
        if (!JsonRecords.TryRead<RealtimeMessage>(m.Content, out var content, out var error))
        {
            Debug.Log($"{name} :: ReceivedChannelMessage :: a line whose content is not a JSON object was dropped ({error})");
            return;
        }
        var handlers = ChatReceived.listeners;
        if (handlers is null) return;
        var sender = roomUsersData.FirstOrDefault(u => u.Id == m.SenderId);
        handlers(sender, content.message ?? "");
    }

    /// <summary>Subscribed to the chat panel's submit event.</summary>
    public void SendChatMessage(string message) => host.Forget(SendChat(message), name + " :: SendChat");

    /// <summary>Sends one line; true when the server acknowledged it, false when it was not sent.</summary>
    public async Task<bool> SendChat(string message)
    {
        var content = "{\"message\":\"" + JsonRecords.Escape(message) + "\"}";
        CurrentSessionManager().LogEvent("SendChat :: " + content);
        var current = socket;
        var room = channel;
        if (current is not { IsConnected: true } || room is null)
        {
            // Not sent and not kept: the line is lost, the restore brings the socket back.
            Restore();
            return false;
        }
        try
        {
            await OffMain(() => current.WriteChatMessageAsync(room.Id, content));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: SendChat :: the line was not sent: {Describe(e)}");
            return false;
        }
    }

    /// <summary>Stores a tournament registration on the server (collection "tournaments", key "registered").</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public async Task<bool> SendRegistrationInfo(RealtimeTournamentRegistration _registration)
    {
        if (session is not { } s) return false;
        var stored = new WriteStorageObject { Collection = "tournaments", Key = "registered", Value = JsonRecords.Write(_registration) };
        try
        {
            await client.WriteStorageObjectsAsync(s, new IApiWriteStorageObject[] { stored });
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: SendRegistrationInfo :: the registration was not stored: {Describe(e)}");
            return false;
        }
    }
}
