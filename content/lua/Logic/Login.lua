-- The login road against the web API the launch names (GWebApiUrl, ending in '/'): the account SDK's login (or the
-- session id it hands out, which the web API turns into the account), the JSON server list, the last or else the
-- default server, entering it (and the player's portrait on the start screen), the game server's connection, and one
-- purchase. A web API that does not serve the JSON list is asked for the older XML one, and the road enters its first
-- server.
Login = {}

local sdk
local chosen
local regions = 0
local logins = 0
local MAX_LOGINS = 3

local function endpoint(name) return GWebApiUrl .. name end

local function onError(key) print('[Login] error ' .. tostring(key)) end

-- The servers of the XML list, in its order.
local listed = {}

local function onListError(key)
  onError(key)
  if key ~= 'RequestServerListFailed' then return end
  listed = {}
  sdk:RequestGetServerList(endpoint('serverlist.xml?uid=' .. sdk:GetUserId()))
end

local function onListedServer(id, name, ip, port, api)
  listed[#listed + 1] = { id = id, ip = ip, port = tonumber(port), api = api }
end

local function onXmlListFinished()
  print(string.format('[Login] XML server list: %d servers', #listed))
  local first = listed[1]
  if not first then return end
  chosen = first
  sdk:EnterGame(first.id, first.api)
end

-- The edition whose account SDK hands out a session id: the web API names the account behind it.
local function onSessionId(sid)
  print('[Login] session id received')
  sdk:UseSidGetUserInfo(endpoint('userinfo?sid=' .. sid))
end

local function onLoggedIn()
  logins = logins + 1
  print('[Login] logged in')
  -- A refused enter-game logs in again; a web API that keeps refusing is not asked forever.
  if logins > MAX_LOGINS then
    print('[Login] stopped after ' .. MAX_LOGINS .. ' logins')
    return
  end
  regions = 0
  sdk:RequestNewGetServerList(endpoint('serverlist?uid=' .. sdk:GetUserId()))
end

local function onRegion() regions = regions + 1 end

local function onListFinished()
  print(string.format('[Login] server list: %d regions', regions))
  sdk:GetLastLoginServer()
end

local function onLastServer(name, regionName, state, id)
  if id == '' then
    sdk:GetDefaultServer()
  else
    sdk:GetCurrentServer(id)
  end
end

local function onCurrentServer(id, name, ip, port, api)
  chosen = { id = id, ip = ip, port = tonumber(port) }
  sdk:SetLastLoginServer(id)
  sdk:EnterGame(id, api)
end

local function onPurchaseResult(code) print('[Login] purchase result ' .. tostring(code)) end

local function onConnected()
  sdk:PurchaseItem(endpoint('order?'), 'gem', 'r1', 'Ann', 'Gems')
end

-- The player's portrait from the web API, shown on the start screen.
local function onPortrait(texture)
  if texture == nil then
    print('[Login] no portrait')
    return
  end
  print('[Login] portrait received')
  StartPanel.ShowPortrait(texture)
end

local function onEntered(code, token, msg)
  print('[Login] entered ' .. chosen.id)
  Core.Instance.Http:HttpGetTexture(endpoint('portrait.png?uid=' .. sdk:GetUserId()), onPortrait, true)
  Network.Connect(chosen.ip, chosen.port, onConnected)
end

function Login.Start()
  sdk = Core.Instance.SDKMgr
  sdk:OnRequestError(onError)
  sdk:GetServerListErrorCallBack(onListError)
  sdk:GetServerListCallback(onListedServer)
  sdk:GetServerListFinishOldCallBack(onXmlListFinished)
  sdk:LoginResultCallBack(onLoggedIn)
  sdk:OnCallBackGetSid(onSessionId)
  sdk:OnCallBackServerRegion(onRegion)
  sdk:GetServerListFinishCallback(onListFinished)
  sdk:OnCallBackLastServer(onLastServer)
  sdk:OnCallBackGetCurrentServer(onCurrentServer)
  sdk:GetEnterGameCallBack(onEntered)
  sdk:GetPurchaseResultCallBack(onPurchaseResult)
  -- The order names the device.
  sdk:GetDeviceId()
  sdk:Login()
end
