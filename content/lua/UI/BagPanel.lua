-- The bag: a window of item slots on the game layer, closed by its close button.
BagPanel = {}

local function describe(...)
  local parts = {}
  for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
  return table.concat(parts, ', ')
end

function BagPanel.Awake(obj, behaviour)
  print('[BagPanel] Awake ' .. behaviour.PanelName)
  behaviour:SetUpdateInterval(1)
end

function BagPanel.OnShow(...) print('[BagPanel] OnShow ' .. describe(...)) end
function BagPanel.Update() print('[BagPanel] Update') end
function BagPanel.OnHide() print('[BagPanel] OnHide') end
function BagPanel.OnReActive() print('[BagPanel] OnReActive') end
function BagPanel.OnDestroy() print('[BagPanel] OnDestroy') end

-- The close button is wired to the panel in its template: it closes the bag and leads back to the start screen.
function BagPanel.OnClick()
  Core.Instance.PanelMgr:ClosePanel('Bag', false)
  StartPanel.Back()
end

-- Opens the bag on the game layer: mutex group 1, cached 5 s after closing.
function BagPanel.Open(...)
  Core.Instance.PanelMgr:CreatePanel('Bag', 'Bag', '1', 5, 4, 0, '', 0, 0, true, ...)
end
