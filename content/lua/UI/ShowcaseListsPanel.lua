-- The showcase's list page. Left: ten thousand rows in a list that keeps only the items it shows, each with a stripe
-- coloured by its tag and selectable through the list's tab group. Right: a grid of 500 cells, sorted descending and
-- built a few at a time over frames, narrowed by the buttons to cells of some tags.
ShowcaseListsPanel = {}

local RowCount, CellCount = 10000, 500
local Tags = { 'red', 'green', 'blue', 'gold' }
local Colors = {
  red = Color.New(0.86, 0.26, 0.24, 1),
  green = Color.New(0.3, 0.72, 0.32, 1),
  blue = Color.New(0.26, 0.46, 0.92, 1),
  gold = Color.New(0.95, 0.76, 0.2, 1),
}
local Filters = { All = '', Red = 'red', Green = 'green', Blue = 'blue', RedBlue = 'red|blue' }

local rows, grid, rowContent
local built

local function tagOf(value) return Tags[value % #Tags + 1] end
local function cellTag(value) return Tags[value % 3 + 1] end

local function label(item, text) Util.Child(item, 'Label'):GetComponent(typeof(Engine.UI.Text)).Value = text end

-- The shown values come one argument each, or, when there are more than the stack takes, in one table.
local function valuesOf(...)
  local first = ...
  if select('#', ...) == 1 and type(first) == 'table' then return first end
  return { ... }
end

-- Once the first rows are filled: how many items hold them, which values the list shows, then a glide half-way down.
local function afterFirstBuild()
  print(string.format('[ShowcaseLists] %d rows in %d items', RowCount, rowContent.Transform.ChildCount))
  rows:GetShowDataList(function(...)
    local values = valuesOf(...)
    print(string.format('[ShowcaseLists] %d rows shown, %d to %d', #values, values[1], values[#values]))
  end)
  rows:ScrollTo(5000, 2, function(item)
    print('[ShowcaseLists] scrolled to item ' .. (item and item.Name or 'nothing'))
  end)
end

local function wrapRow(item, value)
  label(item, 'Row ' .. value)
  Util.Child(item, 'Stripe'):GetComponent(typeof(Engine.UI.Image)).Color = Colors[tagOf(value)]
  if not built then
    built = true
    Core.Instance.LuaTimerMgr:Add(afterFirstBuild, 0, 0)
  end
end

local function wrapCell(item, value)
  label(item, tostring(value))
  item:GetComponent(typeof(Engine.UI.Image)).Color = Colors[cellTag(value)]
end

-- Keeps the choice when the row scrolls out and back.
local function rowClicked(name, tab, selected, source)
  rows:SetDefaultSelect('rows', tonumber(name))
  if source then print('[ShowcaseLists] selected row ' .. name) end
end

function ShowcaseListsPanel.Awake(obj, behaviour)
  local area = Util.Child(obj, 'Area')
  local rowList = Util.Child(area, 'Rows')
  rowContent = Util.Child(rowList, 'Content')
  rows = rowList:GetComponent(typeof(ItemWrap))
  grid = Util.Child(area, 'Grid'):GetComponent(typeof(ItemWrap))
  rows:SetWrapCall(wrapRow)
  rows:SetClickItemCall(rowClicked)
  grid:SetWrapCall(wrapCell)
  for v = 0, RowCount - 1 do rows:AddDeepFilterData('rows', v, v, tagOf(v)) end
  for v = 1, CellCount do grid:AddDeepFilterData('cells', v, v, cellTag(v)) end
  local filters = Util.Child(area, 'Filters')
  for name, tags in pairs(Filters) do
    behaviour:AddClickEvent(Util.Child(filters, name), function() grid:ShowContentDeep('cells', true, tags) end)
  end
end

function ShowcaseListsPanel.OnShow()
  built = false
  rows:ShowContent('rows', false)
  grid:ShowContentDeep('cells', true, '')
end
