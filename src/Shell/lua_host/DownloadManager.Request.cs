using Engine;
using Engine.Web;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

public sealed partial class DownloadManager
{
    /// <summary>One queued request: a URL, its completion callback and optionally form fields, a raw body, headers.</summary>
    [LuaClass("DownloadManager.Request")]
    public sealed class Request
    {
        public Request(string url, DownloadDelegate del)
        {
            this.url = url;
            Callback = del;
        }

        public Request(string url, DownloadDelegate del, WebForm form) : this(url, del) => this.form = form;

        public Request(string url, DownloadDelegate del, byte[] bytes) : this(url, del) => this.bytes = bytes;

        public Request(string url, DownloadDelegate del, byte[] bytes, Dictionary<string, string> header) : this(url, del)
        {
            this.bytes = bytes;
            this.header = header;
        }

        public string url { get; set; }

        public WebForm? form { get; set; }

        public byte[]? bytes { get; set; }

        public Dictionary<string, string>? header { get; set; }

        /// <summary>The callback given the finished web request.</summary>
        public DownloadDelegate? del
        {
            set => Callback = value;
        }

        internal DownloadDelegate? Callback { get; private set; }

        /// <summary>With headers: the raw body (or a GET) with them; else a POST of the raw body, a POST of the
        /// form, or a GET.</summary>
        public WebRequest MakeWebRequest()
        {
            if (header is not null)
            {
                var request = bytes is null ? WebRequest.Get(url) : WebRequest.Post(url, bytes);
                foreach (var (name, value) in header)
                    request.SetRequestHeader(name, value);
                return request;
            }
            if (bytes is not null)
                return WebRequest.Post(url, bytes);
            if (form is not null)
                return WebRequest.Post(url, form);
            return WebRequest.Get(url);
        }
    }

    /// <summary>The watchdog's memory: the last progress seen and the game time it last changed.</summary>
    public sealed class TimeOut
    {
        public float beforProgress { get; set; }

        public float beforTime { get; set; }

        /// <summary>True when more than the time-out has passed since the progress last changed; else notes a change.</summary>
        public bool CheckTimeout(float progress)
        {
            float now = Time.CurrentTime;
            if (now - beforTime > TIME_OUT)
                return true;
            if (progress != beforProgress)
            {
                beforProgress = progress;
                beforTime = now;
            }
            return false;
        }

        /// <summary>Progress 0, as of now.</summary>
        public void Reset()
        {
            beforProgress = 0;
            beforTime = Time.CurrentTime;
        }
    }
}
