using System.Collections;
using Engine;
using Engine.Web;
using Shell.Core;

namespace Shell.Presentation.Audio;

// The upload of "iat.mp3" as the voice form.
public sealed partial class MicrophoneManager
{
    /// <summary>Largest voice file sent; a larger one is an error handed to the callback.</summary>
    internal const int MaxUploadBytes = Engine.Speech.SpeexDecoder.MaxInputBytes;

    /// <summary>
    /// Posts "iat.mp3" with the fields "id", "rand" and "code" to <paramref name="url"/>; the callback gets the
    /// response body, or the error text on failure. Without the file it logs and never calls back.
    /// </summary>
    public void UploadRecord(string url, string roleid, string rand, string code, Action<string>? callback)
    {
        if (!File.Exists(RecordPath))
        {
            Log.Info("UploadRecord fail. missing iat.mp3");
            return;
        }
        StartTask(Upload(url, roleid, rand, code, callback));
    }

    private IEnumerator Upload(string url, string roleid, string rand, string code, Action<string>? callback)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(RecordPath);
            if (info.Length > MaxUploadBytes)
                throw new IOException($"{RecordFileName} is {info.Length} bytes, more than the {MaxUploadBytes} sent.");
            bytes = File.ReadAllBytes(RecordPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(e.Message);
            callback?.Invoke(e.Message);
            yield break;
        }

        var form = new WebForm()
            .AddField("id", roleid ?? "")
            .AddField("rand", rand ?? "")
            .AddField("code", code ?? "")
            .AddBinaryData("audio", bytes, RecordFileName, "audio/mp3");
        using var request = WebRequest.Post(url ?? "", form);
        request.Send();
        yield return request;

        if (request.Error is null)
        {
            string body = request.Text;
            PyxDebug.Log(body);
            callback?.Invoke(body);
        }
        else
        {
            Log.Warning(request.Error);
            callback?.Invoke(request.Error);
        }
    }
}
