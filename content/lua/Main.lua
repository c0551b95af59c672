-- The first script the host runs; Main is called once the binding layer's base scripts are in place.
function Main()
  print(string.format('[Main] scripts start: GIsEdit=%s, GIsDevelopment=%s', tostring(GIsEdit), tostring(GIsDevelopment)))
end
