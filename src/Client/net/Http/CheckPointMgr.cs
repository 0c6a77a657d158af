using Client.Core;

namespace Client.Net;

/// <summary>
/// The HTTP check-point reporter: a queue of report addresses, sent by GET from a thread of its own every
/// 500 ms until the server confirms a report by answering with its id. Confirmed ids are kept per player
/// in "process.log", so a check point confirmed for a player is never reported again on this device.
/// Each report has at most one request under way: it is asked for again at the first pass after the
/// previous request has answered.
/// </summary>
public sealed class CheckPointMgr : IDisposable
{
    public const string PROCESS_FILE = "process.log";
    public const string SECTION_PREFIX = "CheckPoint";
    public const int REQUEST_TIMEOUT = 10;

    /// <summary>One report not yet confirmed. The empty record counts as an empty entry.</summary>
    public struct CheckPoint
    {
        public int flag;
        public string id;
        public string url;

        /// <summary>The player the report is for; its confirmation is filed under this player.</summary>
        public string pid;

        /// <summary>Set while a request for the report is under way.</summary>
        public bool inFlight;

        /// <summary>The address is escaped already and is sent as it stands.</summary>
        public bool escaped;

        public readonly bool IsEmpty => string.IsNullOrEmpty(id) && string.IsNullOrEmpty(url) && string.IsNullOrEmpty(pid);
    }

    private readonly List<CheckPoint> mListCheckPoint = new();
    private readonly object _startLock = new();
    private Thread? mThread;
    private IniFile? mProcess;
    public volatile bool RunFlag;
    public volatile int ThreadInterval = 500;

    /// <summary>The player given with the most recent report.</summary>
    public volatile string CurrentPID = "";

    public static CheckPointMgr getInstance() => CSingleton<CheckPointMgr>.getInstance();

    /// <summary>The confirmed-id store, opened on first use (again when the data folder changed).</summary>
    public IniFile process
    {
        get
        {
            lock (mListCheckPoint)
            {
                var path = GlobalPath.PATH_PERSISIONTENTDATA + "/" + PROCESS_FILE;
                if (mProcess == null || mProcess.FileName != path)
                {
                    DebugConsole.Log("CheckPoint ProcessPath: " + path, 1);
                    var store = new IniFile();
                    store.open(path);
                    mProcess = store;
                }
                return mProcess;
            }
        }
    }

    /// <summary>
    /// Builds the report address from the check-point address and the settings, and queues it. The
    /// fields are sent as URI data, so a "&amp;", "#", "+", "=" or "%" in a crash text reaches the server
    /// as written instead of cutting or adding parameters; head and settings are escaped as an address.
    /// </summary>
    public void sendCheckPoint(string PlayerID, string CheckPointID, string DeviceId, string FuncValue, string crash_info)
    {
        var head = GlobalPath.CHECK_POINT_URL();
        var parameters = GlobalPath.Settings.getString("app settings", "HTTP_REQ_PARAM", "platform=0");
        if (string.IsNullOrEmpty(head))
        {
            DebugConsole.LogWarn("CheckPointMgr.sendCheckPoint() URL_HEAD Is NULL");
            return;
        }
        var url = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0}&playerid={1}&funcid={2}&imei={3}&funcvalue={4}&crash={5}",
            CHttpHelper.EscapeAddress(head + "&" + parameters), Field(PlayerID), Field(CheckPointID), Field(DeviceId),
            Field(FuncValue), Field(crash_info));
        Enqueue(PlayerID, CheckPointID, url, escaped: true);
    }

    private static string Field(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>Queues a ready address for check point <paramref name="id"/> of player <paramref name="pid"/>,
    /// unless it was confirmed for that player or is queued for that player already.</summary>
    public void sendCheckPoint(string pid, string id, string url) => Enqueue(pid, id, url, escaped: false);

    private void Enqueue(string? pid, string? id, string? url, bool escaped)
    {
        pid ??= "";
        id ??= "";
        lock (mListCheckPoint)
        {
            CurrentPID = pid;
            if (process.getString(SECTION_PREFIX + pid, id, "0") == "1") return;
            foreach (var entry in mListCheckPoint)
                if (!entry.IsEmpty && entry.id == id && entry.pid == pid) return;
            mListCheckPoint.Add(new CheckPoint { flag = 0, id = id, url = url ?? "", pid = pid, escaped = escaped });
        }
    }

    /// <summary>The reports waiting, in queue order.</summary>
    public List<CheckPoint> Pending
    {
        get { lock (mListCheckPoint) return mListCheckPoint.ToList(); }
    }

    /// <summary>Starts the sender unless one runs.</summary>
    public void StartThread()
    {
        lock (_startLock)
        {
            RunFlag = true;
            if (mThread != null) return;
            mThread = new Thread(threadLoop) { IsBackground = true, Name = "check points" };
            mThread.Start();
            DebugConsole.Log("CheckPoint thread start", 1);
        }
    }

    private void threadLoop()
    {
        while (true)
        {
            try
            {
                Thread.Sleep(ThreadInterval);
                if (RunFlag) SendPass();
            }
            catch (Exception e)
            {
                DebugConsole.LogError("CheckPoint ThreadLoop Exception:" + e.Message, 2);
            }
            if (RunFlag) continue;
            // Ends under the start lock, so a start that comes while it stops either keeps it running
            // or finds it gone and starts a new one.
            lock (_startLock)
            {
                if (RunFlag) continue;
                mThread = null;
                return;
            }
        }
    }

    /// <summary>One pass: asks for every waiting report that has no request under way.</summary>
    internal void SendPass()
    {
        var toSend = new List<CheckPoint>();
        lock (mListCheckPoint)
        {
            mListCheckPoint.RemoveAll(entry => entry.IsEmpty);
            for (int i = 0; i < mListCheckPoint.Count; i++)
            {
                var entry = mListCheckPoint[i];
                if (entry.inFlight) continue;
                entry.inFlight = true;
                mListCheckPoint[i] = entry;
                toSend.Add(entry);
            }
        }
        // Queued outside the lock: the request queue has a lock of its own.
        foreach (var entry in toSend)
        {
            DebugConsole.Log("CheckPoint send url: " + entry.url, 1);
            string pid = entry.pid, id = entry.id;
            HttpRequsetCallback answered = (retcode, respone) => OnReportAnswered(pid, id, retcode, respone);
            if (entry.escaped) CHttpHelper.getInstance().AsynEscapedWebRequest(entry.url, REQUEST_TIMEOUT, answered);
            else CHttpHelper.getInstance().AsynWebRequest(entry.url, null, CHttpHelper.HTTP_GET, REQUEST_TIMEOUT, answered);
        }
    }

    private void OnReportAnswered(string pid, string id, int retcode, string respone)
    {
        if (retcode == 200 && !string.IsNullOrEmpty(respone)) DebugConsole.Log("CheckPoint response: " + respone, 1);
        bool confirmed = retcode == 200 && respone == id && id.Length > 0;
        lock (mListCheckPoint)
        {
            int index = mListCheckPoint.FindIndex(e => e.pid == pid && e.id == id);
            if (index < 0) return;
            if (confirmed)
            {
                Confirm(index);
                return;
            }
            var entry = mListCheckPoint[index];
            entry.inFlight = false;
            mListCheckPoint[index] = entry;
        }
    }

    /// <summary>
    /// A reply to a report. A 200 reply that equals a queued id confirms that report: the id is stored
    /// under the report's own player and the entry leaves the queue. Other replies confirm nothing and
    /// store nothing.
    /// </summary>
    public void checkRequestCallBacK(int retcode, string respone)
    {
        if (retcode != 200 || string.IsNullOrEmpty(respone)) return;
        DebugConsole.Log("CheckPoint response: " + respone, 1);
        lock (mListCheckPoint)
        {
            int index = mListCheckPoint.FindIndex(e => !e.IsEmpty && e.id == respone);
            if (index >= 0) Confirm(index);
        }
    }

    // Called with the queue's lock held.
    private void Confirm(int index)
    {
        var entry = mListCheckPoint[index];
        var store = process;
        store.setString(SECTION_PREFIX + entry.pid, entry.id, "1");
        store.save();
        mListCheckPoint.RemoveAt(index);
    }

    /// <summary>Stops the sender (after its current pause) and empties the queue.</summary>
    public void release()
    {
        RunFlag = false;
        lock (mListCheckPoint) mListCheckPoint.Clear();
    }

    public void Dispose() => release();
}
