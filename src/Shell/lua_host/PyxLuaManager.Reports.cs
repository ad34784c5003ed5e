using System.Collections;
using Engine;
using Engine.Web;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.LuaHost;

public sealed partial class PyxLuaManager
{
    internal const string ReportErrorPrefix = "http请求错误: ";

    /// <summary>
    /// The report task: point 0 sends the download report of the file; any other point is reported once per
    /// device, recorded only when the server answers "0". Nothing in the shell starts it.
    /// </summary>
    [LuaHidden]
    public IEnumerator pointSendWebRequest(int point, string fileUrl, long fileSize, long downSize)
    {
        if (point == 0)
        {
            using var download = WebRequest.Get(GameUtil.getUpadatePointUrl(fileUrl, fileSize, downSize)).Send();
            yield return download;
            if (!string.IsNullOrEmpty(download.Error))
                Log.Error(ReportErrorPrefix + download.Error);
            yield break;
        }
        string record = GameUtil.setSavePointData(point);
        if (record.Length <= 1)
            yield break;
        using var report = WebRequest.Get(GameUtil.getSavePointKey(point, true)).Send();
        yield return report;
        if (!string.IsNullOrEmpty(report.Error))
            Log.Error(ReportErrorPrefix + report.Error);
        else if (report.Text == "0")
            Preferences.SetString(GameUtil.SavePointDataKey, record);
    }
}
