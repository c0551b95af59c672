-- The showcase: page buttons on the left with Back to the start screen below them, the chosen page on the right. A page is a panel of its own:
-- the template Showcase<Page>.prefab and the script UI/Showcase<Page>Panel.lua. The template's root fills
-- the screen (the panel manager places it at the layer's centre) and holds a child "Area" that fills the
-- page area right of the buttons (anchors 0..1, sizeDelta (-240, 0), anchoredPosition (120, 0)).
-- Adding a page is adding those two files and its name below.
ShowcasePanel = {}

ShowcasePanel.Pages = {
  'Tweens',
  'Render',
  'Lists',
  'Texts',
  'Interaction',
  'Effects',
}

-- Pages share one mutex group, so opening one closes the one before; the frame sits below the game layer.
local PageMutex, Layer = '2|2', 3
local current, backdrop

-- The page of that name, whatever its case ('tweens' is Tweens), or nil.
local function known(page)
  local wanted = tostring(page):lower()
  for _, name in ipairs(ShowcasePanel.Pages) do
    if name:lower() == wanted then return name end
  end
end

-- Opens the frame on a page (the first one when none is named); the argument goes to the page's OnShow.
function ShowcasePanel.Open(page, arg)
  Core.Instance.PanelMgr:CreatePanel('Showcase', 'Showcase', '', -1, Layer, 0, '', 0, 0, true, page or ShowcasePanel.Pages[1], arg)
end

function ShowcasePanel.ShowPage(asked, arg)
  local page = known(asked)
  if not page then
    Util.LogError('[ShowcasePanel] no page ' .. tostring(asked) .. '; the pages are ' .. table.concat(ShowcasePanel.Pages, ', '))
    return
  end
  require('UI.Showcase' .. page .. 'Panel')
  local name = 'Showcase' .. page
  if arg == nil then
    Core.Instance.PanelMgr:CreatePanel(name, name, PageMutex, 5, Layer, 0, '', 0, 0, true)
  else
    Core.Instance.PanelMgr:CreatePanel(name, name, PageMutex, 5, Layer, 0, '', 0, 0, true, arg)
  end
  current = name
  print('[ShowcasePanel] page ' .. page .. (arg and (' ' .. tostring(arg)) or ''))
end

-- A page that shows the scene behind it switches the frame's backdrop off while it is shown.
function ShowcasePanel.ShowBackdrop(show)
  if backdrop then backdrop:SetActive(show) end
end

function ShowcasePanel.Awake(obj, behaviour)
  backdrop = Util.Child(obj, 'Bg')
  local column = Util.Child(obj, 'Pages')
  local template = Util.Child(column, 'PageButton')
  for _, page in ipairs(ShowcasePanel.Pages) do
    local button = Engine.SceneObject.Instantiate(template, column.Transform)
    button.Name = page
    Util.Child(button, 'Label'):GetComponent(typeof(Engine.UI.Text)).Value = page
    button:SetActive(true)
    behaviour:AddClickEvent(button, function() ShowcasePanel.ShowPage(page) end)
  end
  behaviour:AddClickEvent(Util.Child(obj, 'Back'), StartPanel.Back)
end

function ShowcasePanel.OnShow(page, arg) ShowcasePanel.ShowPage(page, arg) end

function ShowcasePanel.OnHide()
  if current then Core.Instance.PanelMgr:ClosePanel(current, false) end
  current = nil
end
