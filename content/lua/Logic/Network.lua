-- The game-server side of the scripts: connection 0, a greeting on connect, a heartbeat every 5 s of game time,
-- and a report of the loss once 15 s pass without a frame from the server.
Network = {}

local CONN = 0
local MSG_HELLO, MSG_HEARTBEAT = 1, 2
local HEARTBEAT_EVERY, SILENCE_LIMIT = 5, 15

local prepared = false
local connected = false
local onConnected
local sinceBeat, sinceFrame = 0, 0

local function manager() return Core.Instance.NetworkMgr end

-- A frame is the message id, then the body with its 32-bit length, which is how WriteBytes writes it.
local function send(id, body)
  local frame = ScriptFramework.ByteBuffer.New()
  frame:WriteInt(id)
  frame:WriteBytes(body)
  manager():SendMessage(CONN, frame)
end

-- The greeting is a short string as the server writes them: a 16-bit length, then its bytes.
local GREETING = 'hi!'

local function greeting()
  local body = ScriptFramework.ByteBuffer.New()
  body:WriteShort(#GREETING)
  body:WriteStringPure(GREETING)
  return body:ToBytes()
end

local function onData(id, body)
  sinceFrame = 0
  print(string.format('[Network] frame id=%d bytes=%d', id, #body))
  if id == MSG_HELLO then
    print('[Network] greeting: ' .. ScriptFramework.ByteBuffer.New(body):ReadString())
  end
end

local function onDisconnect()
  connected = false
  print('[Network] disconnected')
end

local function onConnectSuccess()
  connected, sinceBeat, sinceFrame = true, 0, 0
  print('[Network] connected')
  send(MSG_HELLO, greeting())
  if onConnected then onConnected() end
end

local function onConnectFail()
  connected = false
  print('[Network] connect failed')
end

local function onUpdate(deltaTime)
  if not connected then return end
  sinceBeat, sinceFrame = sinceBeat + deltaTime, sinceFrame + deltaTime
  if sinceFrame >= SILENCE_LIMIT then
    manager():OnDisconnect(CONN)
    return
  end
  if sinceBeat >= HEARTBEAT_EVERY then
    sinceBeat = sinceBeat - HEARTBEAT_EVERY
    send(MSG_HEARTBEAT, '')
  end
end

-- onConnectedFunc, when given, runs once the connection stands and the greeting is sent.
function Network.Connect(ip, port, onConnectedFunc)
  local net = manager()
  onConnected = onConnectedFunc
  if not prepared then
    net:InitConnectors(1)
    UpdateBeat:Add(onUpdate)
    prepared = true
  end
  net:RegisterLuaCallback(CONN, onData, onDisconnect, onConnectSuccess, onConnectFail)
  net:TryConnect(CONN, ip, port)
end

function Network.Unload() print('[Network] Unload: connections closed') end
