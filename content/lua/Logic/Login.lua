-- The login road against the web API the launch names (GWebApiUrl, ending in '/'): the account SDK's login, the JSON
-- server list, the last or else the default server, entering it, the game server's connection, and one purchase.
Login = {}

local sdk
local chosen
local regions = 0
local logins = 0
local MAX_LOGINS = 3

local function endpoint(name) return GWebApiUrl .. name end

local function onError(key) print('[Login] error ' .. tostring(key)) end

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

local function onEntered(code, token, msg)
  print('[Login] entered ' .. chosen.id)
  Network.Connect(chosen.ip, chosen.port, onConnected)
end

function Login.Start()
  sdk = Core.Instance.SDKMgr
  sdk:OnRequestError(onError)
  sdk:GetServerListErrorCallBack(onError)
  sdk:LoginResultCallBack(onLoggedIn)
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
