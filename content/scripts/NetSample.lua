-- The sample game's side of the server dialogue: connect, log in, answer what the server sends.
-- Required by the network state's start script, or by the main state's when the network shares
-- the main thread (MERGE_THREAD). Settings, when the globals are set: NET_SERVER_IP,
-- NET_SERVER_PORT, NET_PLAYER, NET_HEARTBEAT.

local B = CLuaGlobalBufferFilter

local SERVER_IP = NET_SERVER_IP or "127.0.0.1"
local SERVER_PORT = NET_SERVER_PORT or 7001
local PLAYER = NET_PLAYER or "Arin"

local LOGIN, LOGIN_RESULT = 1001, 1002
local FIELDS, FIELDS_RESULT = 1003, 1004
local BLOB, BLOB_RESULT = 1005, 1006
local ECHO, ECHO_RESULT = 1007, 1008
local BAD_STRING, BAD_STRING_RESULT = 1009, 1010

local NetSample = {}

local function send(protocol, fill)
  local id = B.createBytesBuffer(0)
  fill(id)
  CLNetwork.SendTo(SERVER_IP, SERVER_PORT, protocol, id)
  B.freeBytes(id)
end

local function onConnect(report)
  if report.state == "success" then
    send(LOGIN, function(id) B.writestring(id, PLAYER) end)
  else
    print("connection", report.state, report.errcode)
  end
end

NetSample.events = {}

function NetSample.connect()
  CLNetwork.SetHearBeat(NET_HEARTBEAT or 15000)
  CLNetwork.AddSocketConnect(SERVER_IP, SERVER_PORT, onConnect)
end

function NetSample.events.sendFields()
  send(FIELDS, function(id)
    B.writeuint8(id, 7)
    B.writeuint16(id, 513)
    B.writeuint32(id, 70000)
    B.writeuint64(id, "4294967296")
    B.writestring(id, "grid")
    B.writenumber(id, 255)
    B.writenumber(id, "65536")
  end)
end

function NetSample.events.askBlob(size)
  NetSample.blobSeed = 5
  send(BLOB, function(id)
    B.writenumber(id, size)
    B.writeuint8(id, NetSample.blobSeed)
  end)
end

function NetSample.events.askBadString()
  send(BAD_STRING, function() end)
end

-- The client's frame-rate report: the frames of the last statistics window.
NetSample.events.TEN_MINTER_FPS = function(count)
  print("fps", count)
end

function NetSample.events.echo(text)
  send(ECHO, function(id) B.writestring(id, text) end)
end

local handlers = {}

-- A received message: the protocol id is a number in the network state, text in the main state.
function NetSample.onProtocol(protocol, id)
  local handler = handlers[tonumber(protocol)]
  if handler then handler(id) end
end

-- An event for the dialogue (from send_thread_msg or the framework's passToNet); true when taken.
function NetSample.onEvent(event, param)
  local f = NetSample.events[event]
  if f then f(param) return true end
  return false
end

handlers[LOGIN_RESULT] = function(id)
  local result = B.readnumber(id)
  local name = B.readstring(id)
  if result == 0 then
    NetSample.player = name
    print("login ok", name)
    -- The main state shows it (queued for the main state from either thread).
    send_thread_msg(1, "LOGIN_OK", "string", name)
  else
    print("login failed", result)
  end
end

handlers[FIELDS_RESULT] = function(id)
  print("fields", B.readstring(id))
end

-- Byte i of a blob is (i * 31 + seed) % 256: check the first and the last bytes.
handlers[BLOB_RESULT] = function(id)
  local size = B.readsize(id)
  local ok = B.get_buffer_size(id) == size
  local seed = NetSample.blobSeed
  for i = 0, 63 do
    if B.readuint8(id) ~= (i * 31 + seed) % 256 then ok = false end
  end
  B.freeBytes(B.readbytes(id, size - 72))
  for i = size - 8, size - 1 do
    if B.readuint8(id) ~= (i * 31 + seed) % 256 then ok = false end
  end
  print("blob", size, ok and "ok" or "bad")
end

handlers[BAD_STRING_RESULT] = function(id)
  local ok, err = pcall(B.readstring, id)
  print("bad string", ok, err)
end

handlers[ECHO_RESULT] = function(id)
  print("echo", B.readstring(id))
end

return NetSample
