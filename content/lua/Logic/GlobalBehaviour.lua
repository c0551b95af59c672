-- Every panel show and hide and every bound click passes through here.
GlobalBehaviour = {}

function GlobalBehaviour.OnUIShow(uiName) print('[GlobalBehaviour] OnUIShow ' .. tostring(uiName)) end
function GlobalBehaviour.OnUIHide(uiName) print('[GlobalBehaviour] OnUIHide ' .. tostring(uiName)) end

function GlobalBehaviour.OnBtnClick(uiName, objName, audioId)
  print(string.format('[GlobalBehaviour] OnBtnClick %s/%s sound=%s', tostring(uiName), tostring(objName), tostring(audioId)))
end

function GlobalBehaviour.OnTabClick(tabObjName, objName, audioId)
  print(string.format('[GlobalBehaviour] OnTabClick %s/%s sound=%s', tostring(tabObjName), tostring(objName), tostring(audioId)))
end
