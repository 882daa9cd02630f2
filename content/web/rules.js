// Shows which browser the rules were opened in, and tells the game's web view when it can hear.
document.getElementById('agent').textContent = 'Opened in ' + navigator.userAgent;
if (window.mirelView && window.mirelView.call) {
  window.mirelView.call('rules page shown');
}
