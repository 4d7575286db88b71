namespace Rickshaw.Platform;

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    /// <summary>The registration token: a secret of this installation, never to be logged.</summary>
    public string Token { get; } = token;
}

public sealed record PushMessage(string From, string MessageId, IReadOnlyDictionary<string, string> Data);

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>
/// The push messaging stand-in: issues a registration token once registration is enabled, subscribes topics
/// a moment later, and delivers messages that tests (or tools) hand to <see cref="Deliver"/>.
/// </summary>
public sealed class MessagingService
{
    private readonly OutsideServices _hub;
    private readonly HashSet<string> _topics = new();
    private bool _registration;
    private int _messageSeq;

    internal MessagingService(OutsideServices hub) { _hub = hub; }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>The token issued in this run, if any (for tests that check it is not leaked).</summary>
    public string? Token { get; private set; }

    public IReadOnlyCollection<string> Topics => _topics;

    /// <summary>Turning it on issues a token a moment later.</summary>
    public bool TokenRegistrationOnInitEnabled
    {
        get => _registration;
        set
        {
            if (value == _registration) return;
            _registration = value;
            if (!value || Token is not null) return;
            _hub.After(_hub.Options.TokenDelay, () =>
            {
                if (!_registration || !_hub.Available) return;
                Token = string.Concat(Enumerable.Range(0, 4).Select(_ => _hub.Random.NextUInt().ToString("x8")));
                TokenReceived?.Invoke(this, new TokenReceivedEventArgs(Token));
            });
        }
    }

    public ServiceTask SubscribeAsync(string topic)
    {
        var t = new ServiceTask();
        if (string.IsNullOrWhiteSpace(topic))
        {
            _hub.After(0, () => t.Complete(new ArgumentException("a topic needs a name")));
            return t;
        }
        _hub.After(_hub.Options.TopicSubscribeDelay, () =>
        {
            _topics.Add(topic);
            t.Complete();
        });
        return t;
    }

    /// <summary>Hands a message to the game on the next frame; false when nobody listens.</summary>
    public bool Deliver(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        if (MessageReceived is null) return false;
        var message = new PushMessage(from, "local-" + ++_messageSeq, data ?? new Dictionary<string, string>());
        _hub.After(0, () => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));
        return true;
    }
}
