using System.Globalization;

namespace Ironyard.Game.Computer;

/// <summary>The computer's bills page: one row per house and food bill, each with its pay button.</summary>
public class BillsPage : Component
{
    public Transform? RowsPlace;
    public GameObject? RowTemplate;
    public StoreManager? storeManager;

    /// <summary>Rebuilds the rows from the shop's data; a row's button pays its bill and redraws the page.</summary>
    public void Init()
    {
        if (!RowsPlace || !RowTemplate || storeManager is null) return;
        for (int i = RowsPlace!.childCount - 1; i >= 0; i--) Object.DestroyImmediate(RowsPlace.GetChild(i).gameObject);
        var data = storeManager.storeData;
        var now = StoreManager.Now();
        foreach (var (list, bill) in data.HouseBills.Select(b => (data.HouseBills, b)).Concat(data.FoodBill.Select(b => (data.FoodBill, b))))
        {
            var row = Object.Instantiate(RowTemplate!, RowsPlace);
            row.SetActive(true);
            row.name = bill.billName;
            string key = bill.billName;
            var owner = list;
            row.GetComponent<BillRow>()?.Show(bill, now, () =>
            {
                storeManager?.PayBill(owner, key);
                Init();
            });
        }
    }
}

/// <summary>A bill's row: name, price, when it is due, and Pay (shown as Paid until it is due again).</summary>
public class BillRow : Component
{
    public Text? BillName;
    public Text? Price;
    public Text? Status;
    public Button? PayButton;
    public Text? PayLabel;

    public static string StatusText(Bills bill, DateTime now) =>
        StoreManager.IsDue(bill, now) ? "Due now" : "Paid - next due " + bill.nextPaydate.ToString("MMM d, HH:mm", CultureInfo.InvariantCulture);

    public void Show(Bills bill, DateTime now, Action pay)
    {
        bool due = StoreManager.IsDue(bill, now);
        if (BillName) BillName!.text = bill.billName;
        if (Price) Price!.text = bill.billPrice.ToString(CultureInfo.InvariantCulture);
        if (Status) Status!.text = StatusText(bill, now);
        if (PayLabel) PayLabel!.text = due ? "<b>Pay</b>" : "<b>Paid</b>";
        if (PayButton is null) return;
        PayButton.interactable = due;
        PayButton.onClick.RemoveAllListeners();
        PayButton.onClick.AddListener(() => pay());
    }
}
