-- The settings: a full-screen panel that hides the others and the world while it is open.
SettingsPanel = {}

function SettingsPanel.Awake(obj, behaviour) print('[SettingsPanel] Awake ' .. behaviour.PanelName) end
function SettingsPanel.OnShow(...) print('[SettingsPanel] OnShow') end
function SettingsPanel.OnHide() print('[SettingsPanel] OnHide') end
function SettingsPanel.OnDestroy() print('[SettingsPanel] OnDestroy') end
function SettingsPanel.OnClick() Core.Instance.PanelMgr:ClosePanel('Settings', false) end

-- Full screen on the top layer, in no mutex group, cached for ever.
function SettingsPanel.Open()
  Core.Instance.PanelMgr:CreatePanel('Settings', 'Settings', '', -1, 10, 1, '', 0, 1, true)
end
