using System.Collections;
using Engine;
using Engine.Speech;
using Engine.Web;
using Shell.Core.Assets;

namespace Shell.Presentation.Audio;

// The voice-message slot: one message downloaded through the loading slot, decoded and played on "Chat".
public sealed partial class SoundManager
{
    /// <summary>Seconds a voice download may take before it is given up and the loading slot freed.</summary>
    internal static int ChatDownloadTimeout = 15;

    private WebRequest? _chatRequest;

    /// <summary>Downloads the Speex data at <paramref name="url"/> and plays it; replaces whatever the slot holds.</summary>
    public static void PlayChatSound(string url, int sampleSize, int channels) => Instance?.PlayChat(url, sampleSize, channels);

    private void PlayChat(string url, int sampleSize, int channels)
    {
        if (mChatSound is { } old) RetireChat(old);

        var obj = new SceneObject("Chat");
        var chat = new SMSound { assetBundleName = url ?? "", SelfVolume = 1f };
        chat.Source = MakeSource(obj, _settings.SoundAudioMixerGroup, loop: false, priority: 128, ignorePause: true,
            volume: _settings.GetSoundVolumeCorrected(), muted: _settings.GetSoundMuted());
        chat.IsValid = true;
        mChatSound = chat;
        chat.LoadingTask = StartTask(DownloadAndPlay(chat, sampleSize, channels));
    }

    // A replaced message stops downloading at once, so it never holds the loading slot for the one after it.
    private void RetireChat(SMSound chat)
    {
        chat.IsValid = false;
        if (chat.IsLoading) Stop(chat);
        ObjectPool.Recycle(chat.Source ? chat.Source!.SceneObject : null);
        mChatSound = null;
    }

    private void AbortChatDownload()
    {
        _chatRequest?.Dispose();
        _chatRequest = null;
    }

    private IEnumerator DownloadAndPlay(SMSound chat, int sampleSize, int channels)
    {
        chat.IsLoading = true;
        while (_loadingInProgress) yield return null;
        _loadingInProgress = true;
        chat.IsPossessedLoading = true;

        Log.Info(chat.assetBundleName);
        using var request = WebRequest.Get(chat.assetBundleName);
        request.Timeout = ChatDownloadTimeout;
        request.MaxResponseBytes = SpeexDecoder.MaxInputBytes;
        _chatRequest = request;
        request.Send();
        yield return request;
        _chatRequest = null;

        Engine.Audio.AudioClip? clip = null;
        if (request.Error is null) clip = MicrophoneManager.Instance?.DecodeRecord(request.Bytes, sampleSize, channels);
        else Log.Warning(request.Error);
        if (clip is null) Log.Info("Sound not loaded: " + chat.assetBundleName);

        _loadingInProgress = false;
        chat.IsPossessedLoading = false;
        chat.IsLoading = false;
        if (clip is null || !chat.IsValid || !chat.Source) yield break;
        chat.Source!.Clip = clip;
        chat.Source.Play();
    }
}
